using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The home page: a header slider of featured stories and a row of story tiles for each server list and for the
/// player's own "My Stories", in one scrolling page, with the footer tabs and the Rewards button. On the very first
/// opening of the game it starts the default story instead of waiting for a tap.
/// </summary>
public sealed partial class HomePage : NonPersistantSingleton<HomePage>
{
    public enum SELECTED_FOOTER { HOME = 0, CONTACT = 1, SETTINGS = 2, PROFILE = 3 }

#pragma warning disable IDE1006 // the game's documented member names
    public static readonly Color selectedBtnColor = new(0.9215686f, 0.07058824f, 0.5294118f);
    public static readonly Color disabledBtnColor = new(0.454902f, 0.3176471f, 0.3921569f);

    /// <summary>How many times a home page was set up in this run.</summary>
    public static int reachCount;
    /// <summary>The Rewards tooltip has been shown in this run.</summary>
    public static bool tooltipShown;

    public ScrollRect scroll = null!;
    public Node content = null!;
    public SliderMain slider = null!;
    /// <summary>The slider's picture area, which stretches when the page is pulled down past its top.</summary>
    public Node sliderStretchRt = null!;
    public float sliderRtSize;
    public Button _homeBtn = null!, _contactBtn = null!, _settingsBtn = null!, _profileBtn = null!, _rewardsBtn = null!;
    public Graphic _homeIcon = null!, _contactIcon = null!, _settingsIcon = null!, _profileIcon = null!;
    public Node selectedRt = null!;
    public Node topButtonsRt = null!;
    public Node toolTipRewRT = null!;
    /// <summary>Every row made, so they can be destroyed and made again.</summary>
    public List<Node> storyListsGo = [];
    /// <summary>The rank badges of the trending row.</summary>
    public string[] numbers = [];
#pragma warning restore IDE1006

    public HomeServices services = new();
    public HomeArt art = HomeArt.Plain;
    public HomeCovers covers = new();

    /// <summary>The footer tab shown as chosen.</summary>
    public SELECTED_FOOTER Selected { get; private set; }

    /// <summary>Whether the page was set up (at most once a page).</summary>
    public bool IsSetUp { get; private set; }

    protected override void Start()
    {
        if (PlayerData.IsFirstOpen && StartDefaultStory()) return;
        SetUp();
    }

    /// <summary>
    /// The first opening starts the default story. True when the story screen follows at once, so the page is not set
    /// up; a story with a disclaimer asks first, over a page that is set up behind it.
    /// </summary>
    private bool StartDefaultStory()
    {
        PlayerData.IsFirstOpen = false;
        var defaultStory = PlayerData.BlockedOnBoarding ? PlayerData.DefaultStory() : PlayerData.DefaultStoryWithCategory;
        if (PlayerData.IsLimitedStories && services.LimitedStories.Count > 0)
        {
            services.ApplyLimitedStoryFilter();
            defaultStory = services.LimitedStories[0];
        }
        if (string.IsNullOrEmpty(defaultStory)) return false;
        if (!services.HasDisclaimer(defaultStory))
        {
            services.LoadStory(defaultStory);
            return true;
        }
        GenericPopup.Show(services.Translate("Disclaimer", "Disclaimer"), services.Translate("StoryDisclaimer", services.DisclaimerText),
            services.Translate("HomeSlidePlayBtn", "Play"), OnConfirm: () => services.LoadStory(defaultStory), HideCloseBtn: true);
        return false;
    }

    /// <summary>Wires the page, builds its rows and starts its small animations; runs once.</summary>
    public void SetUp()
    {
        if (IsSetUp) return;
        IsSetUp = true;
        WireFooter();
        sliderRtSize = sliderStretchRt.SizeDelta.Y;
        scroll.OnValueChanged.AddListener(OnScroll);
        GenerateStoryIcons();
        LowerForSafeArea();
        Translations.OnLanguageChange += OnLanguageChanged;
        EffectsController.Instance.TogglePetals(true);
        EffectsController.Instance.ToggleStars(false);
        services.ShowSupportPopup(newOnly: true, onDone: null);
        if (reachCount > 0) services.ReloadServerSettings();
        reachCount++;
        TweenScale.To(_rewardsBtn.Node, 0.9f, 0.6f).SetLoops(-1, LoopType.Yoyo);
        if (PlayerData.GameOpenCount > 3 || tooltipShown) toolTipRewRT.SetActive(false);
        else StartRoutine(RewardsTooltip());
    }

    private void WireFooter()
    {
        _settingsBtn.OnClick.AddListener(() =>
        {
            services.OpenSettings(() => SetSelected(SELECTED_FOOTER.HOME));
            GameEventsManager.OnButtonPressed?.Invoke("SETTINGS_OPEN");
            SetSelected(SELECTED_FOOTER.SETTINGS);
            services.HideProfile();
        });
        _rewardsBtn.OnClick.AddListener(() =>
        {
            services.OpenRewards();
            GameEventsManager.OnButtonPressed?.Invoke("REWARDS_BUTTON");
            services.HideProfile();
        });
        _contactBtn.OnClick.AddListener(() =>
        {
            GameEventsManager.OnButtonPressed?.Invoke("CONTACT_BUTTON");
            _contactBtn.Interactable = false;
            services.ShowSupportPopup(newOnly: false, onDone: () =>
            {
                if (!_contactBtn.IsDestroyed) _contactBtn.Interactable = true;
            });
            SetSelected(SELECTED_FOOTER.CONTACT);
            services.HideProfile();
        });
        _homeBtn.OnClick.AddListener(() =>
        {
            SetSelected(SELECTED_FOOTER.HOME);
            services.HideProfile();
        });
        _profileBtn.OnClick.AddListener(OpenProfile);
    }

    /// <summary>Paints the chosen tab's icon and moves the marker under it; anything unknown chooses Home.</summary>
    public void SetSelected(SELECTED_FOOTER tab)
    {
        if (tab is not (SELECTED_FOOTER.CONTACT or SELECTED_FOOTER.SETTINGS or SELECTED_FOOTER.PROFILE)) tab = SELECTED_FOOTER.HOME;
        Selected = tab;
        foreach (var icon in new[] { _homeIcon, _contactIcon, _settingsIcon, _profileIcon }) icon.Color = disabledBtnColor;
        var (button, chosen) = tab switch
        {
            SELECTED_FOOTER.CONTACT => (_contactBtn, _contactIcon),
            SELECTED_FOOTER.SETTINGS => (_settingsBtn, _settingsIcon),
            SELECTED_FOOTER.PROFILE => (_profileBtn, _profileIcon),
            _ => (_homeBtn, _homeIcon),
        };
        chosen.Color = selectedBtnColor;
        selectedRt.SetParent(button.Node);
        selectedRt.AnchoredPosition = Vector2.Zero;
    }

    public void OpenProfile()
    {
        SetSelected(SELECTED_FOOTER.PROFILE);
        services.OpenProfile(() => SetSelected(SELECTED_FOOTER.HOME));
    }

    /// <summary>The play and continue buttons of the slider.</summary>
    public void PlaySliderStory(string storyID) => services.PlaySliderStory(storyID);

    /// <summary>Rows and slides are made again in the new language.</summary>
    public void OnLanguageChanged()
    {
        foreach (var row in storyListsGo) row.Destroy();
        storyListsGo.Clear();
        slider.Clean();
        GenerateStoryIcons();
    }

    // The top buttons come down by the safe area's lower edge (a notch on phones; nothing on a desktop).
    private void LowerForSafeArea()
    {
        var drop = Runtime?.SafeArea.YMin ?? 0;
        if (drop == 0) return;
        topButtonsRt.AnchoredPosition -= new Vector2(0, drop);
    }

    // Pulled down past its top, the page stretches the header with the pull.
    private void OnScroll(Vector2 position)
    {
        if (position.Y > 1)
        {
            if (position.Y <= 1.01f) scroll.VerticalNormalizedPosition = 1;
            var pulled = MathF.Max(0, -content.AnchoredPosition.Y);
            sliderStretchRt.SizeDelta = new Vector2(sliderStretchRt.SizeDelta.X, sliderRtSize + pulled);
        }
        else if (sliderStretchRt.SizeDelta.Y != sliderRtSize)
        {
            sliderStretchRt.SizeDelta = new Vector2(sliderStretchRt.SizeDelta.X, sliderRtSize);
        }
    }

    private System.Collections.IEnumerator RewardsTooltip()
    {
        yield return new WaitForSeconds(1f);
        toolTipRewRT.SetActive(true);
        toolTipRewRT.Scale = Vector2.Zero;
        var grown = false;
        TweenScale.To(toolTipRewRT, 1f, 0.3f).OnComplete(() => { tooltipShown = true; grown = true; });
        yield return new WaitUntil(() => grown);
        yield return new WaitForSeconds(4f);
        TweenScale.To(toolTipRewRT, 0f, 0.3f).OnComplete(() => toolTipRewRT.SetActive(false));
    }

    protected override void OnDestroy()
    {
        Translations.OnLanguageChange -= OnLanguageChanged;
        Tween.KillAll(_rewardsBtn.Node);
        covers.Dispose();
        art.Dispose();
        base.OnDestroy();
    }
}
