using System.Collections;
using System.Globalization;
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The first-run introduction over the loading screen: an optional disclaimer, narrated pages over full-screen
/// pictures, the category question that chooses the first story, and the reward popup. Every step is reported to the
/// backend through the ordered onboarding queue. The nodes are made by <see cref="Build"/>.
/// </summary>
public sealed partial class OnBoardingScreen : Component
{
    /// <summary>The key-value entry of the moment the player last saw the introduction (never written by the game).</summary>
    public const string SeenAtKey = "OB_DTIME";

    /// <summary>Set once the backend answered the reward report, so a second introduction promises nothing more.</summary>
    public const string RewardCollectedKey = "OB_REWARD";

    public const float FadeSeconds = 0.4f;
    public const float IdleHintSeconds = 10f;

    public static OnBoardingScreen? Instance { get; private set; }

#pragma warning disable IDE1006 // the game's documented member names
    public OnBoardData? jsonData;
    public OnBoardData.TextData? texts;
    public int currentDialogue;
    public int currentImgIndex;
    public float inActiveTime;
    public Action? OnExit;
#pragma warning restore IDE1006

    // Parts made by the view.
    internal CanvasGroup content = null!;
    internal Node bgImg = null!;
    internal Image[] bgLayers = [];
    internal CanvasGroup[] bgFades = [];
    internal Node decisionLabel = null!;
    internal Node hand = null!;
    internal OBDisclaimer disclaimerPanel = null!;
    internal DialoguePanel narration = null!;
    internal OBDecisionPanel categoryPanel = null!;
    internal Button nextBtn = null!;
    internal Node rewardPopup = null!;
    internal Node rewardContent = null!;
    internal Text rewardTitle = null!;
    internal Text rewardText = null!;
    internal Text collectLabel = null!;
    internal Button collectBtn = null!;

    private OnboardingPictures? _pictures;
    private bool _nextActive;
    private bool _collecting;
    private Tween? _breathing;

    /// <summary>The site the document and its pictures come from; the backend settings' site root by default.</summary>
    public string SiteRoot { get; set; } = BackendSettings.Current.SiteRoot;

    /// <summary>The document was loaded and says the introduction may be shown.</summary>
    public bool IsAllowed => jsonData is { isAllowed: true };

    /// <summary>Whether the next button takes a press now (it is inert while a page is still appearing).</summary>
    public bool NextActive => _nextActive;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed || Instance.Runtime != Runtime) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        _breathing?.Kill();
    }

    private static APIManager? Api => APIManager.Instance;

    private ILoadingScreen? LoadingScreen => Runtime?.FindComponents<ILoadingScreen>(includeInactive: true).FirstOrDefault();

    // ---- Loading --------------------------------------------------------------------------------------

    /// <summary>Fetches the document and the pictures it needs; <paramref name="OnDone"/> gets whether it loaded.</summary>
    public void LoadData(Action<bool> OnDone)
    {
        var url = SiteRoot + ApiRoutes.OnboardingPath;
        void Parsed(OnBoardData? data)
        {
            jsonData = data;
            if (data is null)
            {
                OnDone(false);
                return;
            }
            var isNew = data.IsNewerThan(SeenAt(), ServerNow());
            texts = data.TextsFor(PlayerData.Language);
            _pictures = new OnboardingPictures(this, SiteRoot);
            var wanted = new List<string>();
            if (data.showChoice && data.choiceBg.Length > 0) wanted.Add(data.choiceBg);
            wanted.AddRange(texts.dialogues.Select(p => p.bg).Where(bg => bg.Length > 0));
            var pending = wanted.Count;
            if (pending == 0)
            {
                OnDone(true);
                return;
            }
            foreach (var path in wanted.Distinct(StringComparer.Ordinal).ToList())
            {
                var copies = wanted.Count(w => w == path);
                _pictures.Fetch(path, preferCache: !isNew, () =>
                {
                    pending -= copies;
                    if (pending == 0) OnDone(true);
                });
            }
        }
        if (Api is { } api) api.SendGetRequest(url, text => Parsed(OnBoardData.Parse(text)), _ => Parsed(null), 0, sendVersion: false);
        else
        {
            // Without the backend client (tests of the screen alone) the document is fetched plainly.
            GameServices.Services.Http.Send(HttpRequest.Get(url), r => Parsed(r.IsSuccess ? OnBoardData.Parse(r.Text) : null));
        }
    }

    private static DateTime? SeenAt()
    {
        var store = GameServices.Services.Store;
        return store.HasKey(SeenAtKey) ? OnBoardData.ReadUniversal(store.GetString(SeenAtKey, "")) : null;
    }

    private DateTime ServerNow() =>
        AppData.HasInstance && AppData.Instance.isServerTimeSet ? AppData.Instance.ServerTime : Runtime?.Clock.Now ?? default;

    // ---- Showing --------------------------------------------------------------------------------------

    public void Show(Action? OnClose)
    {
        Api?.InitOnBoarding();
        AnalyticsManager.LogEvent("OB_START");
        Report(OnBoardingType.init, "0");
        currentDialogue = 0;
        currentImgIndex = 0;
        OnExit = OnClose;
        _collecting = false;
        decisionLabel.SetActive(false);
        texts ??= jsonData?.TextsFor(PlayerData.Language) ?? new OnBoardData.TextData();
        Node.SetActive(true);
        content.Node.SetActive(true);
        content.Alpha = 0;
        nextBtn.Node.SetActive(false);
        if (jsonData is { disclaimer: true })
        {
            LoadingScreen?.CompnentsVisibility(true, false, false, false, false);
            Report(OnBoardingType.disc, "1");
            var text = texts.disclaimerTxt.Length > 0 ? texts.disclaimerTxt : jsonData.disclaimerTxt;
            disclaimerPanel.Show(text, () =>
            {
                Report(OnBoardingType.disc, "2");
                StartPages();
            });
        }
        else StartPages();
    }

    private void StartPages()
    {
        TweenFade.To(content, 1f, FadeSeconds);
        nextBtn.Node.SetActive(true);
        _nextActive = true;
        Advance();
        _breathing?.Kill();
        _breathing = TweenScale.To(bgImg, 1.05f, 5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The next button: the following page, or the question or the reward after the last.</summary>
    public void OnNextPressed()
    {
        if (!_nextActive) return;
        currentDialogue++;
        Advance();
    }

    private void Advance()
    {
        var pages = texts?.dialogues ?? [];
        if (currentDialogue < pages.Count)
        {
            _nextActive = false;
            var number = currentDialogue + 1;
            var page = pages[currentDialogue];
            AnalyticsManager.LogEvent("OB_DIALOGUE", Number(number));
            AnalyticsManager.LogEvent("OB_DIALOGUE_" + Number(number));
            void Shown(bool restoreLoading)
            {
                _nextActive = true;
                Report(OnBoardingType.init, Number(number));
                if (restoreLoading) LoadingScreen?.CompnentsVisibility(true, true, true, true, false);
            }
            if (narration.IsVisible) narration.Hide(() => ShowPage(page, () => Shown(false)));
            else ShowPage(page, () => Shown(true));
        }
        else if (jsonData is { showChoice: true }) StartRoutine(CategoryQuestion());
        else
        {
            nextBtn.Node.SetActive(false);
            narration.Hide(ShowReward);
        }
    }

    private void ShowPage(DialoguePage page, Action onShown) =>
        ChangeBackground(page.bg, () => narration.Show(page.txt, "...", onShown));

    /// <summary>Fades the next picture layer in over the front one; without the picture nothing changes.</summary>
    private void ChangeBackground(string path, Action onDone)
    {
        if (_pictures?.Get(path) is not { } texture)
        {
            onDone();
            return;
        }
        TweenFade.To(bgFades[currentImgIndex], 0f, FadeSeconds);
        currentImgIndex = (currentImgIndex + 1) % bgLayers.Length;
        var layer = bgLayers[currentImgIndex];
        layer.Texture = texture;
        layer.Node.SetAsLastSibling();
        FitCover(layer.Node, texture);
        bgFades[currentImgIndex].Alpha = 0f;
        TweenFade.To(bgFades[currentImgIndex], 1f, FadeSeconds).OnComplete(onDone);
    }

    /// <summary>The picture covers the screen at its own width-to-height ratio, cut at the edges rather than stretched.</summary>
    private void FitCover(Node layer, ITexture texture)
    {
        var screen = bgImg.Size;
        if (texture.Width <= 0 || texture.Height <= 0 || screen.X <= 0 || screen.Y <= 0) return;
        var ratio = (float)texture.Width / texture.Height;
        var size = screen.X / screen.Y > ratio ? new Vector2(screen.X, screen.X / ratio) : new Vector2(screen.Y * ratio, screen.Y);
        layer.SetAnchor(new Vector2(0.5f, 0.5f));
        layer.SizeDelta = size;
        layer.AnchoredPosition = Vector2.Zero;
    }

    private IEnumerator CategoryQuestion()
    {
        _nextActive = false;
        yield return new WaitForSeconds(0.1f);
        AnalyticsManager.LogEvent("OB_DECISION");
        nextBtn.Node.SetActive(false);
        if (narration.IsVisible)
        {
            var hidden = false;
            narration.Hide(() => hidden = true);
            while (!hidden) yield return null;
        }
        var faded = false;
        ChangeBackground(jsonData?.choiceBg ?? "", () => faded = true);
        while (!faded) yield return null;
        categoryPanel.ShowOptions(texts?.categoryTxt ?? "", texts?.catOptions ?? [], OnCategoryPicked);
        decisionLabel.SetActive(true);
        Report(OnBoardingType.choice, "1");
    }

    private void OnCategoryPicked(CategoryData option)
    {
        PlayerData.Category = option.cat;
        PlayerData.DefaultStoryWithCategory = option.story;
        Api?.UpdatePlayerData([new("story_cat", option.cat)], null, null);
        AnalyticsManager.LogEvent("OB_CATEGORY", option.cat);
        Report(OnBoardingType.pick, option.cat);
        categoryPanel.Hide(ShowReward);
    }

    // ---- Reward ---------------------------------------------------------------------------------------

    /// <summary>Whether the backend has answered this player's reward report before.</summary>
    public static bool RewardCollected => GameServices.Services.Store.GetInt(RewardCollectedKey, 0) == 1;

    private void ShowReward()
    {
        // The popup promises the gift only while it is still owed; the server pays it once, on the reward report.
        var owed = !RewardCollected;
        rewardTitle.Content = owed ? "A welcome gift" : "You are all set";
        rewardText.Content = owed
            ? $"+{RewardTables.OnboardingGems} gems to spend on your first choices."
            : "Your stories are waiting.";
        collectLabel.Content = owed ? "Collect" : "Continue";
        rewardContent.Scale = new Vector2(0.3f);
        rewardPopup.SetActive(true);
        TweenScale.To(rewardContent, 1f, 0.3f);
        decisionLabel.SetActive(false);
    }

    public void OnCollectPressed()
    {
        if (_collecting) return;
        _collecting = true;
        AnalyticsManager.LogEvent("OB_REW_COLLECT");
        Report(OnBoardingType.rew, "1", OnRewardAnswered);
        TweenScale.To(rewardContent, 0f, 0.3f).OnComplete(() =>
        {
            rewardPopup.SetActive(false);
            Hide();
            OnExit?.Invoke();
        });
    }

    /// <summary>The backend has paid the gift (or had paid it before): the balance is refreshed from it.</summary>
    private static void OnRewardAnswered(string? answer)
    {
        if (answer is null) return;
        var store = GameServices.Services.Store;
        store.SetInt(RewardCollectedKey, 1);
        store.Save();
        APIManager.Instance?.GetPlayerData((Action<bool>?)null);
    }

    public void Hide()
    {
        LoadingScreen?.CompnentsVisibility(true, true, true, true, false);
        _breathing?.Kill();
        content.Node.SetActive(false);
        Api?.OnBoardingDone();
    }

    // ---- Idle hint ------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Runtime is not { } runtime) return;
        inActiveTime += runtime.Clock.UnscaledDeltaTime;
        if (runtime.Input.AnyPointerDown)
        {
            inActiveTime = 0;
            hand.SetActive(false);
        }
        else if (inActiveTime > IdleHintSeconds && !hand.ActiveSelf && nextBtn.Node.ActiveInHierarchy) hand.SetActive(true);
    }

    private static void Report(OnBoardingType type, string value, Action<string?>? onSent = null) => Api?.UpdateOnBoarding(type, value, onSent);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
