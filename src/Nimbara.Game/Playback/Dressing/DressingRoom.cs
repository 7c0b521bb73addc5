using System.Collections;
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The dressing room: the story's main character is shaped tab by tab (body with its faces, hair, outfit, accessory)
/// and named. Browsing only changes what is shown; confirming (or buying) changes the working look; closing always
/// saves it, on the device and on the backend. A limited visit offers only some outfits, at the story's prices.
/// </summary>
public sealed partial class DressingRoom : Component, IDressingRoom
{
    public enum Tab { Body, Hair, Outfit, Accessory }

    public Toggle skinToneTgl = null!, hairTgl = null!, dressTgl = null!, accessTgl = null!;
    public Button backBtn = null!, leftBtn = null!, rightBtn = null!, confirmBtn = null!, confirmPaid = null!, nameChangeBtn = null!,
        homeBtn = null!, nameConfirmBtn = null!, confirmYesBtn = null!, confirmNoBtn = null!;
    public Text costTxt = null!, priceNoteTxt = null!, selectedOptionTxt = null!, optionTypeLabelTxt = null!, storyNameTxt = null!, chapterNumTxt = null!,
        chosenTxt = null!, namePlaceholderTxt = null!, nameHintTxt = null!;
    public Image optionBgImg = null!, backgroundImg = null!;
    public Color bgNormalSprite = new(0.55f, 0.5f, 0.62f), bgPremiumSprite = new(0.95f, 0.72f, 0.2f);
    public InputField nameInputField = null!;
    public CanvasGroup panelCG = null!, namePanelCg = null!;
    public Node topUIGo = null!, bottomUIGo = null!, applyPanelGo = null!, confirmIconRt = null!, confirmPanelGo = null!,
        namePanelRt = null!, namePanelContentRt = null!, sceneRt = null!, headerRT = null!;
    public StoryCharacter mainCharacter = null!;
    public StoryScreenServices services = new();

    public CharacterSettings playerCharacter = new();
    public CharacterSettings originalCharacterSettings = new();
    public bool hasNamePicked;
    public bool isLimited;
    public float _animationSpeed = 0.4f;
    /// <summary>The zoom to her face while hair is chosen: the stage's scale and its vertical position.</summary>
    public float hairZoomScale = 1.5f, hairZoomY = -940f;
    /// <summary>For each tab (body, hair, outfit, accessory): whether advancing may move to it.</summary>
    public bool[] availableToggles = new bool[4];

    private CharacterData _characterData = new();
    private List<MakeUpData> _selectedTabData = [];
    private int _selectedIndex;
    private Tab _tab;
    private string _storyID = "";
    private bool _tabsWired;
    private int _openings;
    private bool _nameFocused;

    public event Action? OnClose;
    public bool IsOpen { get; private set; }

    /// <summary>The open tab and the item shown from it (tests and screenshots read them).</summary>
    public Tab OpenTab => _tab;
    public int SelectedIndex => _selectedIndex;
    public MakeUpData? ShownItem => _selectedIndex >= 0 && _selectedIndex < _selectedTabData.Count ? _selectedTabData[_selectedIndex] : null;

    /// <summary>Whether the story's progress is past its very first line.</summary>
    public bool IsInStory => PlayerData.GetStoryProgress(_storyID) is var p && (p.episodeNum > 0 || p.sceneNum > 0 || p.dialogueNum > 0);

    private Toggle ToggleOf(Tab tab) => tab switch
    {
        Tab.Body => skinToneTgl, Tab.Hair => hairTgl, Tab.Outfit => dressTgl, _ => accessTgl,
    };

    private List<MakeUpData> ListOf(Tab tab) => tab switch
    {
        Tab.Body => _characterData.BodyTintData, Tab.Hair => _characterData.HairData, Tab.Outfit => _characterData.DressData,
        _ => _characterData.AccessoriesData,
    };

    private int WornIndex(Tab tab) => tab switch
    {
        Tab.Body => playerCharacter.bodyTint, Tab.Hair => playerCharacter.hair, Tab.Outfit => playerCharacter.dress, _ => playerCharacter.accessory,
    };

    private void Wear(Tab tab, int index)
    {
        switch (tab)
        {
            case Tab.Body: playerCharacter.bodyTint = index; break;
            case Tab.Hair: playerCharacter.hair = index; break;
            case Tab.Outfit: playerCharacter.dress = index; break;
            default: playerCharacter.accessory = index; break;
        }
    }

    /// <summary>The story on this screen, whichever loader opened it (the backend's or the author's preview).</summary>
    private static string StoryName()
    {
        var story = StoryManager.Instance?.storyData ?? StoryPlayer.Instance?.loader?.storyData;
        return story?.GetStoryName(ContentContext.Language(), ContentContext.DefaultLanguage) ?? "";
    }

    public void Open(string storyID, CharacterData characterData, ITexture? bgTexture, bool limitOptions, List<LimitOption> dresses,
        MakeupOptions otherOptions)
    {
        WireTabs();
        _storyID = storyID;
        _characterData = characterData;
        _openings++;
        Utils.RecoverV1PurchasedDressup(storyID, characterData);
        playerCharacter = PlayerData.GetCharacter(storyID);
        GiveWornItems();
        originalCharacterSettings = Copy(playerCharacter);
        DressInLook();

        backgroundImg.Texture = bgTexture;
        backgroundImg.Color = bgTexture is null ? new Color(0.96f, 0.88f, 0.92f) : Color.White;
        Tween.KillAll(panelCG);
        panelCG.Alpha = 0;
        Node.SetActive(true);
        IsOpen = true;
        TweenFade.To(panelCG, 1f, 0.4f);

        foreach (var t in new[] { skinToneTgl, hairTgl, dressTgl, accessTgl })
        {
            t.SetIsOnWithoutNotify(false);
            SetTabLocked(t, false);
        }
        skinToneTgl.Node.SetActive(true);
        hairTgl.Node.SetActive(true);
        dressTgl.Node.SetActive(true);
        backBtn.Node.SetActive(true);
        // One bar on every visit: the title, with Back where the chapter stands when there is a way back.
        topUIGo.SetActive(true);
        chapterNumTxt.Node.SetActive(false);
        storyNameTxt.Content = StoryName();
        accessTgl.Node.SetActive(false);
        nameChangeBtn.Node.SetActive(false);
        // Without a home screen the button would lead nowhere.
        homeBtn.Node.SetActive(Runtime is { } runtime && services.HasHome(runtime));
        availableToggles = [false, true, true, false];

        isLimited = limitOptions && dresses.Count > 0;
        var inStory = IsInStory;
        if (!isLimited && !inStory)
        {
            SetTabLocked(hairTgl, true);
            SetTabLocked(dressTgl, true);
            backBtn.Node.SetActive(false);
            chapterNumTxt.Node.SetActive(true);
            chapterNumTxt.Content = "Ch-" + (PlayerData.GetStoryProgress(storyID).episodeNum + 1);
        }
        foreach (var dress in characterData.DressData) dress.ResetValues();

        if (isLimited) OpenLimited(dresses, otherOptions);
        else skinToneTgl.IsOn = true;

        namePlaceholderTxt.Content = characterData.GetName(ContentContext.Language());
        StoryEvents.DressingRoomOpened(storyID);
        UpdateButtons();
        bottomUIGo.SetActive(true);
        applyPanelGo.SetActive(false);
        confirmPanelGo.SetActive(false);
        namePanelRt.SetActive(false);
        if (inStory) hasNamePicked = true;
        LayoutTabs();
    }

    /// <summary>The shown tabs stand side by side, centred in their row, whichever of them a visit shows.</summary>
    private void LayoutTabs()
    {
        const float width = 250, gap = 10;
        var shown = Enum.GetValues<Tab>().Select(ToggleOf).Where(t => t.Node.ActiveSelf).ToList();
        var x = -(shown.Count * width + (shown.Count - 1) * gap) / 2 + width / 2;
        foreach (var tab in shown)
        {
            tab.Node.SetAnchor(new System.Numerics.Vector2(0.5f, 0.5f));
            tab.Node.AnchoredPosition = new System.Numerics.Vector2(x, 0);
            x += width + gap;
        }
    }

    private void OpenLimited(List<LimitOption> offers, MakeupOptions options)
    {
        var outfits = _characterData.DressData;
        foreach (var d in outfits) d.isAvailable = false;
        var offered = new List<int>();
        foreach (var offer in offers)
        {
            if (offer.id < 0 || offer.id >= outfits.Count) continue;
            outfits[offer.id].isAvailable = true;
            if (offer.gems >= 0) outfits[offer.id].MakeupCost = offer.gems;
            offered.Add(offer.id);
        }
        skinToneTgl.Node.SetActive(false);
        hairTgl.Node.SetActive(false);
        accessTgl.Node.SetActive(false);
        availableToggles = [false, false, false, false];
        // The saved outfit when it is offered; otherwise the first offer she can take without paying, which she then
        // wears even if she leaves at once. When every offer must be bought, the first is shown and she keeps her own.
        var shown = offered.Contains(playerCharacter.dress) ? playerCharacter.dress
            : offered.FirstOrDefault(i => Wardrobe.TakenWithoutPaying(outfits[i]), offered.Count > 0 ? offered[0] : -1);
        if (shown >= 0 && Wardrobe.TakenWithoutPaying(outfits[shown])) playerCharacter.dress = shown;
        if (options.allowHair && _characterData.HairData.Count > 0)
        {
            hairTgl.Node.SetActive(true);
            availableToggles[(int)Tab.Hair] = true;
        }
        if (options.allowAccess && _characterData.AccessoriesData.Count > 0)
        {
            accessTgl.Node.SetActive(true);
            availableToggles[(int)Tab.Accessory] = true;
        }
        dressTgl.IsOn = true;
        if (shown >= 0 && shown != _selectedIndex)
        {
            _selectedIndex = shown;
            ShowSelected();
        }
    }

    private static CharacterSettings Copy(CharacterSettings s) =>
        new() { name = s.name, bodyTint = s.bodyTint, dress = s.dress, hair = s.hair, accessory = s.accessory };

    // ---- Tabs -------------------------------------------------------------------------------------------

    private void WireTabs()
    {
        if (_tabsWired) return;
        _tabsWired = true;
        foreach (var tab in Enum.GetValues<Tab>())
        {
            var t = tab;
            ToggleOf(tab).OnValueChanged.AddListener(on =>
            {
                if (on) TabOn(t);
                else TabOff(t);
            });
        }
    }

    private void TabOn(Tab tab)
    {
        _tab = tab;
        _selectedTabData = ListOf(tab);
        var index = WornIndex(tab);
        if (tab == Tab.Accessory && index >= _selectedTabData.Count) index = 0;
        _selectedIndex = index;
        ShowSelected();
        if (tab == Tab.Hair) Zoom(hairZoomScale, hairZoomY);
    }

    private void TabOff(Tab tab)
    {
        PutOn(tab, WornIndex(tab));
        if (tab == Tab.Hair) Zoom(1f, 0);
    }

    /// <summary>A tab the player reaches only by going on is locked, and looks it: dimmed, with a padlock.</summary>
    private static void SetTabLocked(Toggle tab, bool locked)
    {
        tab.Interactable = !locked;
        if (tab.Node.Find("Lock") is { } padlock) padlock.SetActive(locked);
        if (tab.Node.Find("Label")?.GetComponent<Text>() is { } label) label.Color = locked ? LockedLabel : Color.White;
    }

    private static readonly Color LockedLabel = new(1f, 1f, 1f, 0.4f);

    private void Zoom(float scale, float y)
    {
        Tween.KillAll(sceneRt);
        TweenScale.To(sceneRt, scale, _animationSpeed);
        TweenAnchoredPosition.ToY(sceneRt, y, _animationSpeed);
    }

    // ---- Browsing and the price state ------------------------------------------------------------------

    public void Next() => Browse(1);
    public void Previous() => Browse(-1);

    private void Browse(int direction)
    {
        var n = _selectedTabData.Count;
        if (n == 0) return;
        var index = _selectedIndex;
        for (var tried = 0; tried < n; tried++)
        {
            index = ((index + direction) % n + n) % n;
            if (!_selectedTabData[index].isAvailable) continue;
            _selectedIndex = index;
            ShowSelected();
            return;
        }
    }

    private void ShowSelected()
    {
        var item = ShownItem;
        PutOn(_tab, _selectedIndex);
        selectedOptionTxt.Content = item?.GetName(ContentContext.Language()) ?? "";
        UpdateButtons();
        PrefetchNeighbours();
    }

    /// <summary>The pictures one step either way are decoded ahead, so browsing does not wait on decoding.</summary>
    private void PrefetchNeighbours()
    {
        var n = _selectedTabData.Count;
        if (n < 2 || StoryManager.Instance is not { } loader) return;
        loader.PrefetchPicture(_selectedTabData[(_selectedIndex + 1) % n].makeUpImage);
        loader.PrefetchPicture(_selectedTabData[(_selectedIndex + n - 1) % n].makeUpImage);
    }

    /// <summary>Whether the shown item can be taken without paying.</summary>
    public bool ShownIsFree => ShownItem is not { } item || Wardrobe.TakenWithoutPaying(item);

    private void UpdateButtons()
    {
        var free = ShownIsFree;
        confirmBtn.Node.SetActive(free);
        confirmPaid.Node.SetActive(!free);
        if (!free) costTxt.Content = Gems(ShownItem!.MakeupCost);
        optionBgImg.Color = free ? bgNormalSprite : bgPremiumSprite;
        var state = ShownItem is { } item ? Wardrobe.StateOf(item) : Wardrobe.PriceState.Basic;
        optionTypeLabelTxt.Content = state switch
        {
            Wardrobe.PriceState.Owned => services.Translate("Txt.Owned", "Owned"),
            Wardrobe.PriceState.FreeThisVisit => services.Translate("Txt.FreeThisTime", "Free this time"),
            Wardrobe.PriceState.Premium => services.Translate("Txt.Premium", "Premium"),
            _ => services.Translate("Txt.Basic", "Basic"),
        };
        priceNoteTxt.Content = PriceNote(ShownItem, state);
        ShowStars(IsOpen && !free);
    }

    /// <summary>
    /// The stars are the room's own: however the room goes (closed, left for home, or torn down with the story), they
    /// go with it, so none are left over the story scene.
    /// </summary>
    protected override void OnDisable() => ShowStars(false);

    /// <summary>Stars twinkle over the room while an outfit with a price is offered.</summary>
    private static void ShowStars(bool on)
    {
        if (on) EffectsController.Instance.ToggleStars(true);
        else if (EffectsController.HasInstance) EffectsController.Instance.ToggleStars(false);
    }

    /// <summary>A visit's own price is said, with the usual one, so one item never costs two amounts unexplained.</summary>
    private string PriceNote(MakeUpData? item, Wardrobe.PriceState state)
    {
        if (item is null) return "";
        var usual = Gems(item.originalCost);
        return state switch
        {
            Wardrobe.PriceState.FreeThisVisit => Translations.Fill(
                services.Translate("Txt.FreeThisVisitNote", "Usually {0} gems. Choose it and it is yours."), usual),
            Wardrobe.PriceState.Premium when item.MakeupCost != item.originalCost => Translations.Fill(
                services.Translate("Txt.VisitPriceNote", "Price for this visit only (usually {0})"), usual),
            Wardrobe.PriceState.Owned => services.Translate("Txt.OwnedNote", "Yours to wear at no cost"),
            _ => "",
        };
    }

    private static string Gems(int amount) => amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// What she wears when the room opens was put on her by the story (the room never lets her leave in an item
    /// she has not taken), so it is hers; a look saved before this rule held is made good here.
    /// </summary>
    private void GiveWornItems()
    {
        foreach (var tab in Enum.GetValues<Tab>())
            if (WornItem(tab) is { } item) Wardrobe.Give(_storyID, item);
    }

    private MakeUpData? WornItem(Tab tab)
    {
        var list = ListOf(tab);
        var i = WornIndex(tab);
        return i >= 0 && i < list.Count ? list[i] : null;
    }

    // ---- Putting items on the character ----------------------------------------------------------------

    private void DressInLook()
    {
        mainCharacter.UnsetAll();
        mainCharacter.SetHair(null);
        foreach (var tab in Enum.GetValues<Tab>()) PutOn(tab, WornIndex(tab));
    }

    private void PutOn(Tab tab, int index)
    {
        var list = ListOf(tab);
        if (index < 0 || index >= list.Count) return;
        var item = list[index];
        switch (tab)
        {
            case Tab.Body:
                mainCharacter.SetBody(item.MakeUpImage);
                if (item.connectedData.Count > 0) mainCharacter.SetFace(item.connectedData[0].MakeUpImage);
                break;
            case Tab.Hair: mainCharacter.SetHair(item.MakeUpImage); break;
            case Tab.Outfit: mainCharacter.SetDress(item.MakeUpImage); break;
            default: mainCharacter.SetAccessory(item.MakeUpImage); break;
        }
    }
}
