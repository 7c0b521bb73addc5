using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The item picker of a narrator line: a carousel of the line's item pictures, each free or priced in gems, from
/// which the player takes one, under the story's own question. Pictures slide in from the side they are browsed
/// towards; a priced item is offered against the backend's balance (the player confirms the price), opens the gem
/// shop when the gems are short, and is marked as owned once bought. One per story screen.
/// </summary>
public sealed class ItemsPicker : Component, IItemsPicker, Engine.Shortcuts.IContinueTarget
{
    public static ItemsPicker? Instance { get; private set; }

    public Node containerRT = null!;
    public CanvasGroup containerCG = null!;
    public Node item1RT = null!;
    public Image item1Img = null!;
    public Node item2RT = null!;
    public Image item2Img = null!;
    public Button btnRight = null!;
    public Button btnLeft = null!;
    public Button btnConfirm = null!;
    public Button btnConfirmPaid = null!;
    public Text priceTxt = null!;
    /// <summary>The name shown under the picture (the item's name, or what is missing).</summary>
    public Text? itemNameTxt;
    /// <summary>The heading: the story's own question of the line that offers the items.</summary>
    public Text? titleTxt;
    /// <summary>The mark on the card of an item bought before (it is taken free).</summary>
    public Node? ownedMark;
    /// <summary>The busy indicator while the backend is asked for the balances.</summary>
    public Node? spinner;

    public List<DialogueData.ItemChoice> allChoices = [];
    public int currentIndex;
    public string storyID = "";
    public Action<DialogueData.ItemChoice>? OnSelect;
    public float animationSpeed = 0.4f;
    public float width = 1080f;
    /// <summary>The largest picture size on the slot; bigger pictures are scaled down keeping their shape.</summary>
    public Vector2 maxPictureSize = new(760, 760);

    /// <summary>The open story (its identifier and the story's items, for names).</summary>
    public StoryPlayer player = null!;
    public ItemShop shop = null!;

    private bool _widthSet;
    private bool _paying;
    private Tween? _fade, _spin;
    private readonly List<Tween> _slides = [];

    public bool IsOpen { get; private set; }
    public DialogueData.ItemChoice? Current => currentIndex >= 0 && currentIndex < allChoices.Count ? allChoices[currentIndex] : null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The wiring once the references are set.</summary>
    public void SetUp()
    {
        btnRight.OnClick.AddListener(OnRight);
        btnLeft.OnClick.AddListener(OnLeft);
        btnConfirm.OnClick.AddListener(OnConfirmFree);
        btnConfirmPaid.OnClick.AddListener(OnConfirmPaid);
        spinner?.SetActive(false);
        containerRT.SetActive(false);
    }

    public void Show(List<DialogueData.ItemChoice> itemChoices, string question, Action<DialogueData.ItemChoice> OnClose)
    {
        if (titleTxt is not null) titleTxt.Content = question;
        if (!_widthSet)
        {
            width = player.parentCanvasRt.Size.X + 512f;
            _widthSet = true;
        }
        allChoices = itemChoices;
        currentIndex = 0;
        IsOpen = true;
        _paying = false;
        containerRT.SetActive(true);
        containerCG.BlocksRaycasts = true;
        _fade?.Kill();
        _fade = TweenFade.To(containerCG, 1f, animationSpeed);
        storyID = player.storyID;
        MoveToItem(false, 0);
        SetBrowsing(true);
        OnSelect = OnClose;
    }

    public void Close()
    {
        IsOpen = false;
        SetBrowsing(false);
        btnConfirm.Interactable = btnConfirmPaid.Interactable = false;
        // While it fades away the story behind already takes taps.
        containerCG.BlocksRaycasts = false;
        _fade?.Kill();
        _fade = TweenFade.To(containerCG, 0f, animationSpeed).OnComplete(() => containerRT.SetActive(false));
    }

    private (Node Rt, Image Img) Shown => currentIndex % 2 == 0 ? (item1RT, item1Img) : (item2RT, item2Img);
    private (Node Rt, Image Img) Other => currentIndex % 2 == 0 ? (item2RT, item2Img) : (item1RT, item1Img);

    /// <summary>Places the current item on the shown slot, sliding it in against <paramref name="direction"/> when animated.</summary>
    public void MoveToItem(bool animate, int direction)
    {
        if (Current is not { } choice) return;
        var (shownRt, shownImg) = Shown;
        var (otherRt, _) = Other;
        SetPicture(shownImg, choice);
        foreach (var t in _slides) t.Kill();
        _slides.Clear();
        if (!animate)
        {
            shownRt.AnchoredPosition = new Vector2(0, shownRt.AnchoredPosition.Y);
            otherRt.AnchoredPosition = new Vector2(width / 2, otherRt.AnchoredPosition.Y);
        }
        else
        {
            shownRt.AnchoredPosition = new Vector2(-direction * width / 2, shownRt.AnchoredPosition.Y);
            _slides.Add(TweenAnchoredPosition.ToX(shownRt, 0f, animationSpeed));
            _slides.Add(TweenAnchoredPosition.ToX(otherRt, direction * width / 2, animationSpeed).OnComplete(() => SetBrowsing(IsOpen)));
        }
        var owned = choice.cost > 0 && ItemPurchases.HasBought(storyID, choice.id);
        var paid = choice.cost > 0 && !owned;
        ownedMark?.SetActive(owned);
        btnConfirmPaid.Node.SetActive(paid);
        btnConfirm.Node.SetActive(!paid);
        btnConfirm.Interactable = btnConfirmPaid.Interactable = true;
        if (paid) priceTxt.Content = StoryNumbers.Text(choice.cost);
    }

    private void SetPicture(Image slot, DialogueData.ItemChoice choice)
    {
        var texture = ContentContext.Texture(StoryItem.ImagePath(storyID, choice.id)) as ITexture;
        var item = player.storyData.items.FirstOrDefault(i => string.Equals(i.img, choice.id, StringComparison.Ordinal));
        slot.Texture = texture;
        slot.Node.SetActive(texture is not null);
        if (texture is not null) slot.Node.SetSize(Fit(texture));
        // A picture that did not download still names the item, so the player knows what the choice is.
        if (itemNameTxt is not null)
            itemNameTxt.Content = texture is null ? (item?.name is { Length: > 0 } n ? n : choice.id) + " (picture unavailable)" : item?.name ?? "";
        if (texture is null) EngineLog.Warning($"The item picture \"{choice.id}\" of story \"{storyID}\" is not in the cache.");
    }

    /// <summary>The picture's natural size, scaled down to fit the slot when larger.</summary>
    private Vector2 Fit(ITexture t)
    {
        var scale = MathF.Min(1f, MathF.Min(maxPictureSize.X / t.Width, maxPictureSize.Y / t.Height));
        return new Vector2(t.Width * scale, t.Height * scale);
    }

    private void SetBrowsing(bool on) => btnLeft.Interactable = btnRight.Interactable = on;

    public void OnRight()
    {
        if (!IsOpen || allChoices.Count == 0) return;
        currentIndex = (currentIndex + 1) % allChoices.Count;
        SetBrowsing(false);
        MoveToItem(true, 1);
    }

    public void OnLeft()
    {
        if (!IsOpen || allChoices.Count == 0) return;
        currentIndex = (currentIndex - 1 + allChoices.Count) % allChoices.Count;
        SetBrowsing(false);
        MoveToItem(true, -1);
    }

    /// <summary>While open, the continue keys press the take (or buy) button instead of moving the story past the choice.</summary>
    public bool CanContinue => IsOpen && !_paying;

    public void Continue()
    {
        if (btnConfirmPaid.Node.ActiveSelf) OnConfirmPaid();
        else OnConfirmFree();
    }

    public void OnConfirmFree()
    {
        if (!IsOpen || _paying || Current is not { } choice) return;
        Take(choice);
    }

    public void OnConfirmPaid()
    {
        if (!IsOpen || _paying || Current is not { } choice) return;
        if (choice.cost <= 0 || ItemPurchases.HasBought(storyID, choice.id))
        {
            Take(choice);
            return;
        }
        // One payment at a time: further presses wait for the backend's answer.
        _paying = true;
        btnConfirmPaid.Interactable = false;
        ShowSpinner();
        shop.GetPlayerData((ok, record) => OnBalances(choice, ok, record));
    }

    private void OnBalances(DialogueData.ItemChoice choice, bool ok, GameDataResponse? record)
    {
        HideSpinner();
        if (!ok || record is null || !IsOpen)
        {
            EndPaying();
            return;
        }
        PlayerData.Gems = record.g;
        PlayerData.Keys = record.k;
        var item = player.storyData.items.FirstOrDefault(i => string.Equals(i.img, choice.id, StringComparison.Ordinal));
        var progress = player.storyProgress;
        var offer = new GemOffer(item?.name is { Length: > 0 } name ? name : choice.id, choice.cost, ItemPurchases.Key(choice.id))
        {
            Answer = new PaidAnswer(storyID, ItemPurchases.Key(choice.id), progress.episodeNum, progress.sceneNum),
        };
        GemPurchase.Offer(offer,
            onBought: () =>
            {
                EndPaying();
                ItemPurchases.Remember(storyID, choice.id);
                Take(choice);
            },
            onDeclined: EndPaying,
            onShort: () =>
            {
                EndPaying();
                shop.OpenGemShop();
            });
    }

    private void EndPaying()
    {
        _paying = false;
        btnConfirmPaid.Interactable = IsOpen;
    }

    private void Take(DialogueData.ItemChoice choice)
    {
        var onSelect = OnSelect;
        OnSelect = null;
        Close();
        onSelect?.Invoke(choice);
    }

    private void ShowSpinner()
    {
        if (spinner is null) return;
        spinner.SetActive(true);
        spinner.Rotation = 0;
        _spin?.Kill();
        _spin = TweenRotation.To(spinner, -360f, 1.5f).SetEase(Ease.Linear).SetLoops(-1);
    }

    private void HideSpinner()
    {
        _spin?.Kill();
        spinner?.SetActive(false);
    }
}
