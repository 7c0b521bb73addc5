/*
 * Shows a character's looks one at a time and hands the index of the confirmed one to a callback.
 * Build creates the hidden node tree and wires its buttons; Show then stores the character, resets
 * every panel and draws the starting look through ShowVariant. Browse moves the index and slides
 * the next look in, while Select leads through a short timed panel to the yes/no question. Yes and
 * Back each end the session by hiding the picker and running one of the two callbacks, whereas No
 * returns to the browsing controls. The panels share one state: controls, apply panel and question
 * are switched on and off against each other.
 */
using System.Collections;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;
using static Nimbara.DressingParts;

namespace Nimbara;

/// <summary>
/// Picks which look of a second main character (for example a partner) the story uses: the looks slide through one
/// at a time with a dot per look; choosing one asks for confirmation, and the choice (or leaving without one) is
/// reported once.
/// </summary>
public sealed class SecondaryMainPicker : Component, ISecondaryMainPicker
{
    /// <summary>
    /// Set by Awake, so a newer picker replaces the older one; Instance filters out a destroyed
    /// one.
    /// </summary>
    private static SecondaryMainPicker? _last;

    /// <summary>The last picker created.</summary>
    public static SecondaryMainPicker? Instance => _last is { IsDestroyed: false } p ? p : null;

    public Node containerRt = null!, controlsGo = null!, applyPanelGo = null!, confirmIconRt = null!, lookConfirmGo = null!, charRT = null!;
    public Image bodyImg = null!, faceImg = null!;
    public Text _titleTxt = null!;
    /// <summary>Says whose look is being chosen.</summary>
    public Text whoseTxt = null!;
    public Button nextBtn = null!, prevBtn = null!, selectBtn = null!, confirmYesBtn = null!, confirmNoBtn = null!;
    public Pointers pointers = null!;
    public CanvasGroup charCG = null!;
    public StoryScreenServices services = new();

    public int selectedIndex;
    /// <summary>
    /// Duration of each half of a browse: at 0.3 the old look leaves in 0.3 s and the new one
    /// enters in another 0.3 s.
    /// </summary>
    public float animSpeed = 0.3f;
    public CharacterData charData = new();
    public int _outfitIndex;
    public Action? OnClose;
    public Action<int>? OnSelect;

    /// <summary>
    /// True while a browse may start, false while a slide is running; Browse ignores calls made in
    /// between.
    /// </summary>
    private bool _browsing;

    protected override void Awake() => _last = this;

    public bool IsShown => Node.ActiveSelf;
    /// <summary>
    /// Zero when the list is missing or empty; the character's own pictures then serve as the
    /// single look.
    /// </summary>
    private int VariantCount => charData.varients?.Count ?? 0;

    public void OnCloseAction(Action action) => OnClose = action;
    public void OnSelectAction(Action<int> action) => OnSelect = action;

    /// <summary>
    /// The callbacks are stored first, then the other overload does the display work; calling that
    /// overload directly keeps whatever callbacks are already set.
    /// </summary>
    public void Show(CharacterData character, int selected, int outfitIndex, Action<int> onSelect, Action onClose)
    {
        OnSelect = onSelect;
        OnClose = onClose;
        Show(character, selected, outfitIndex);
    }

    public void Show(CharacterData secondaryMainChar, int selected, int outfitIndex)
    {
        charData = secondaryMainChar;
        _outfitIndex = outfitIndex;
        // The lower bound is applied last, so an empty list gives 0 rather than -1. With 3 looks,
        // a requested 5 becomes 2.
        selectedIndex = Math.Max(0, Math.Min(selected, VariantCount - 1));
        Node.SetActive(true);
        // Tweens still running from an earlier slide would otherwise compete with the starting
        // alpha and position set below.
        Tween.KillAll(charCG);
        Tween.KillAll(charRT);
        charCG.Alpha = 0;
        charRT.AnchoredPosition = new Vector2(500, 0);
        TweenFade.To(charCG, 1f, 0.3f);
        TweenAnchoredPosition.ToX(charRT, 0, 0.3f);
        _browsing = true;
        // The dots must exist before ShowVariant runs, because Pointers.Select ignores an index
        // outside its row. With no variants Init still makes one dot, which matches the count of 1
        // shown in the title.
        pointers.Init(VariantCount);
        controlsGo.SetActive(true);
        applyPanelGo.SetActive(false);
        lookConfirmGo.SetActive(false);
        ShowVariant();
    }

    /// <summary>
    /// Only hides the node: no callback runs and both stay stored. Yes and Back add the reporting.
    /// </summary>
    public void Hide() => Node.SetActive(false);

    /// <summary>The shown look's outfit at the dialogue's outfit index (its first when beyond), its first face, and the count.</summary>
    private void ShowVariant()
    {
        List<MakeUpData> dresses, faces;
        int count;
        if (VariantCount > 0)
        {
            var v = charData.varients![selectedIndex];
            (dresses, faces, count) = (v.DressData, v.FacialExpressionData, VariantCount);
        }
        else (dresses, faces, count) = (charData.DressData, charData.FacialExpressionData, 1);
        // A negative index also falls back to the first outfit, and an empty list gives null,
        // which leaves the body without a texture.
        var dress = _outfitIndex >= 0 && _outfitIndex < dresses.Count ? dresses[_outfitIndex] : dresses.FirstOrDefault();
        bodyImg.Texture = dress?.MakeUpImage;
        faceImg.Texture = faces.FirstOrDefault()?.MakeUpImage;
        // An Image without a texture still paints its colour, as the plain panels in Build do, so
        // a missing picture is made fully transparent.
        bodyImg.Color = bodyImg.Texture is null ? new Color(1, 1, 1, 0) : Color.White;
        faceImg.Color = faceImg.Texture is null ? new Color(1, 1, 1, 0) : Color.White;
        _titleTxt.Content = Translations.Fill(services.Translate("ChoiceCount", "Choice ({0}/{1})"), selectedIndex + 1, count);
        whoseTxt.Content = Translations.Fill(services.Translate("ChooseLookOf", "Choose {0}'s look"), charData.GetName(ContentContext.Language()));
        pointers.Select(selectedIndex);
    }

    public void Next() => Browse(1);
    public void Previous() => Browse(-1);

    private void Browse(int direction)
    {
        if (!_browsing) return;
        var count = Math.Max(1, VariantCount);
        // The remainder in C# keeps the sign, so count is added before the second one. With 3
        // looks, going back from 0 gives (-1 + 3) % 3 = 2, and going on from 2 gives 3 % 3 = 0.
        selectedIndex = ((selectedIndex + direction) % count + count) % count;
        _browsing = false;
        var outX = 500f * direction;
        TweenFade.To(charCG, 0f, animSpeed);
        // The index has already moved, but pictures, title and dots change only here, once the old
        // look has slid out. The new look starts on the opposite side: after Next the old one
        // leaves towards 500 and the new one enters from -500.
        TweenAnchoredPosition.ToX(charRT, outX, animSpeed).OnComplete(() =>
        {
            ShowVariant();
            charRT.AnchoredPosition = new Vector2(-outX, 0);
            TweenFade.To(charCG, 1f, animSpeed);
            // Browsing opens again only after the second half, so two slides never drive the same
            // node from Browse.
            TweenAnchoredPosition.ToX(charRT, 0, animSpeed).OnComplete(() => _browsing = true);
        });
    }

    /// <summary>
    /// Reports nothing yet; the index is handed over only by Yes.
    /// </summary>
    public void Select()
    {
        controlsGo.SetActive(false);
        applyPanelGo.SetActive(true);
        confirmIconRt.Scale = Vector2.Zero;
        TweenScale.To(confirmIconRt, 1f, 0.3f);
        StartRoutine(AskToConfirm());
    }

    private IEnumerator AskToConfirm()
    {
        yield return new WaitForSeconds(2f);
        // Show or No may have closed the panel during the wait, and the question must not open
        // then.
        if (!applyPanelGo.ActiveSelf) yield break;
        applyPanelGo.SetActive(false);
        lookConfirmGo.SetActive(true);
    }

    public void Yes()
    {
        Hide();
        // The callback is copied and both fields are cleared before it runs. A second call then
        // finds nothing to report, and a handler that shows the picker again keeps the new
        // callbacks it sets.
        var select = OnSelect;
        OnSelect = null;
        OnClose = null;
        select?.Invoke(selectedIndex);
    }

    /// <summary>
    /// Keeps the index and both callbacks, so the player goes on from the same look.
    /// </summary>
    public void No()
    {
        controlsGo.SetActive(true);
        applyPanelGo.SetActive(false);
        lookConfirmGo.SetActive(false);
    }

    /// <summary>
    /// Leaves without a choice. The screen offers no button for it: the story needs a look, and a "Back" that took
    /// the first one unasked would choose for the player. Kept for the screen's owner.
    /// </summary>
    public void Back()
    {
        Hide();
        // Same order as in Yes: clearing first keeps callbacks that the handler may set by
        // reopening the picker.
        var close = OnClose;
        OnClose = null;
        OnSelect = null;
        close?.Invoke();
    }

    /// <summary>Builds the picker, hidden, under <paramref name="parent"/>.</summary>
    public static SecondaryMainPicker Build(Node parent, StoryScreenServices services)
    {
        var root = parent.CreateChild("SecondaryMainPicker");
        root.Stretch();
        root.AddComponent<Image>().Color = new Color(0.97f, 0.9f, 0.94f);
        var picker = root.AddComponent<SecondaryMainPicker>();
        picker.services = services;
        picker.containerRt = root;

        var character = root.CreateChild("Character");
        character.SetAnchor(new Vector2(0.5f, 0f));
        character.Pivot = new Vector2(0.5f, 0f);
        character.SizeDelta = new Vector2(860, 1480);
        picker.charRT = character;
        picker.charCG = character.AddComponent<CanvasGroup>();
        // The look stands above the Choose button, so the button does not cut off the feet.
        const float aboveChoose = 240;
        var body = character.CreateChild("Body");
        body.Stretch(0, aboveChoose, 0, 0);
        picker.bodyImg = body.AddComponent<Image>();
        picker.bodyImg.PreserveAspect = true;
        picker.bodyImg.RaycastTarget = false;
        var face = character.CreateChild("Face");
        // The face fills the same rectangle as the body, so the two pictures overlap as layers of
        // one figure.
        face.Stretch(0, aboveChoose, 0, 0);
        picker.faceImg = face.AddComponent<Image>();
        picker.faceImg.PreserveAspect = true;
        picker.faceImg.RaycastTarget = false;

        picker._titleTxt = StoryScreen.Label(root, "Title", "", 56, StoryScreen.Ink, TextAnchor.MiddleCenter, Engine.Rendering.FontStyle.Bold);
        Place(picker._titleTxt.Node, new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -120));
        picker.whoseTxt = StoryScreen.Label(root, "Whose", "", 44, StoryScreen.Rose, TextAnchor.MiddleCenter, Engine.Rendering.FontStyle.Bold);
        Place(picker.whoseTxt.Node, new Vector2(0.5f, 1f), new Vector2(960, 80), new Vector2(0, -210));
        var dots = Place(root.CreateChild("Pointers"), new Vector2(0.5f, 1f), new Vector2(600, 20), new Vector2(0, -280));
        picker.pointers = dots.AddComponent<Pointers>();

        var controls = root.CreateChild("Controls");
        controls.Stretch();
        // The three buttons share this parent so that one switch hides them all during
        // confirmation.
        picker.controlsGo = controls;
        picker.prevBtn = MakeButton(controls, "PreviousButton", "<", new Vector2(0, 0.5f), new Vector2(130, 130), new Vector2(100, 0), StoryScreen.Rose, picker.Previous);
        picker.nextBtn = MakeButton(controls, "NextButton", ">", new Vector2(1, 0.5f), new Vector2(130, 130), new Vector2(-100, 0), StoryScreen.Rose, picker.Next);
        picker.selectBtn = MakeButton(controls, "SelectButton", services.Translate("Txt.Choose", "Choose"), new Vector2(0.5f, 0f), new Vector2(420, 110), new Vector2(0, 140), StoryScreen.Rose, picker.Select);

        var apply = root.CreateChild("ApplyPanel");
        apply.Stretch();
        apply.AddComponent<Image>().Color = new Color(0.05f, 0.04f, 0.08f, 0.6f);
        picker.applyPanelGo = apply;
        var icon = Place(apply.CreateChild("Icon"), new Vector2(0.5f, 0.5f), new Vector2(240, 240), Vector2.Zero);
        icon.AddComponent<Image>().Color = StoryScreen.Gold;
        picker.confirmIconRt = icon;
        apply.SetActive(false);

        // A child of the root rather than of the apply panel, because AskToConfirm hides that
        // panel at the moment it shows this one.
        var confirm = Place(root.CreateChild("LookConfirm"), new Vector2(0.5f, 0f), new Vector2(1000, 340), new Vector2(0, 230));
        confirm.AddComponent<Image>().Color = new Color(0.16f, 0.13f, 0.22f, 0.92f);
        picker.lookConfirmGo = confirm;
        var q = StoryScreen.Label(confirm, "Question", services.Translate("Txt.KeepThisChoice", "Keep this choice?"), 50, Color.White, TextAnchor.MiddleCenter, Engine.Rendering.FontStyle.Bold);
        Place(q.Node, new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -80));
        // The buttons are 360 wide and centred at -210 and 210, which leaves a gap of 60 between
        // them.
        picker.confirmYesBtn = MakeButton(confirm, "YesButton", services.Translate("Txt.Yes", "Yes"), new Vector2(0.5f, 0f), new Vector2(360, 100), new Vector2(-210, 90), StoryScreen.Rose, picker.Yes);
        picker.confirmNoBtn = MakeButton(confirm, "NoButton", services.Translate("Txt.No", "No"), new Vector2(0.5f, 0f), new Vector2(360, 100), new Vector2(210, 90), StoryScreen.Rose, picker.No);
        confirm.SetActive(false);
        // Stays hidden until Show activates it, which also fills the empty title and name labels.
        root.SetActive(false);
        return picker;
    }
}
