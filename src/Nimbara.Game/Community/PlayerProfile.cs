using System.Globalization;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The profile page of the home screen: picture, cover, name, public identifier, summary, the three counters and the
/// stories the player has got past the first chapter of. It slides up over the home page and down again; the edit
/// button opens the editor, and what the editor saved is shown when it closes.
/// </summary>
public sealed partial class PlayerProfile : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Node contentsRt = null!;
    public ScrollRect contentScrollRt = null!;
    public Image dpImg = null!;
    public Image coverImg = null!;
    public Text nameTxt = null!, idTxt = null!, summaryTxt = null!;
    public Button editInfoBtn = null!;
    public float coverRatio = 0.8f;
    public Text storiesCountTxt = null!, gemsCountTxt = null!, keysCountTxt = null!;
    public Node achievementsPanelGO = null!;
    public Node achievementsContainerRt = null!;
    public Func<Node, string, StoryIcon> achievementPrefab = null!;
    public float height;
#pragma warning restore IDE1006

    public const float SlideTime = 0.3f;
    public const string NoName = "-";

    private HomePage _home = null!;
    private Action? _onClose;
    private bool _shown;
    private ITexture? _photo;

    public static PlayerProfile? Instance { get; private set; }

    public bool IsShown => _shown;

    protected override void Awake()
    {
        Instance = this;
        editInfoBtn.OnClick.AddListener(OnEdit);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        _photo?.Dispose();
    }

    /// <summary>Shows the page of the home page, made the first time; <paramref name="onClose"/> once it slides away.</summary>
    public static void Open(HomePage home, Action? onClose)
    {
        var profile = Instance is { IsDestroyed: false } live && live.Runtime == home.Runtime ? live : Build(home);
        profile._onClose = onClose;
        profile.Show();
    }

    public void Show()
    {
        if (height <= 0) height = Math.Max(1, contentsRt.Rect.Height);
        _shown = true;
        Tween.KillAll(contentsRt);
        contentsRt.SetActive(true);
        TweenAnchoredPosition.ToY(contentsRt, 0, SlideTime).OnComplete(() => SetCover(PlayerData.CoverPhoto));
        ShowPlayer();
        ShowStories();
        gemsCountTxt.Content = PlayerData.Gems.ToString("N0", CultureInfo.InvariantCulture);
        keysCountTxt.Content = PlayerData.Keys.ToString("N0", CultureInfo.InvariantCulture);
        GameEventsManager.OnButtonPressed?.Invoke("SHOW_PROFILE");
        contentScrollRt.VerticalNormalizedPosition = 1;
    }

    public void Hide()
    {
        if (!_shown) return;
        _shown = false;
        Tween.KillAll(contentsRt);
        TweenAnchoredPosition.ToY(contentsRt, -height, SlideTime).OnComplete(() => contentsRt.SetActive(false));
        var then = _onClose;
        _onClose = null;
        then?.Invoke();
    }

    /// <summary>Name, identifier, summary and picture from the player record.</summary>
    private void ShowPlayer()
    {
        nameTxt.Content = PlayerData.Name.Trim().Length > 0 ? PlayerData.Name : NoName;
        idTxt.Content = "UID: " + PlayerData.InviteCode;
        summaryTxt.Content = PlayerData.Bio.Trim().Length > 0 ? PlayerData.Bio : Translations.Get("InputSummary", "Input your personal summary here...");
        ShowPhoto(dpImg, PlayerData.Photo, ref _photo);
    }

    /// <summary>Shows <paramref name="picture"/> in <paramref name="image"/>, replacing (and releasing) the texture it had.</summary>
    internal static void ShowPhoto(Image image, PixelImage? picture, ref ITexture? texture)
    {
        if (picture is null || !Platform.GameServices.IsReady) return;
        texture?.Dispose();
        texture = Platform.GameServices.Services.Pictures.CreateTexture(picture, "profile-photo");
        image.Texture = texture;
        image.Color = Color.White;
    }

    /// <summary>One icon per listed story that is known and read past its first chapter; the counter counts the list.</summary>
    private void ShowStories()
    {
        foreach (var child in achievementsContainerRt.Children.ToArray()) child.Destroy();
        var played = PlayerData.LastPlayedStories;
        storiesCountTxt.Content = played.Count.ToString("N0", CultureInfo.InvariantCulture);
        achievementsPanelGO.SetActive(played.Count > 0);
        var lang = ContentContext.Language();
        var x = HomeScreen.SideMargin;
        foreach (var id in played)
        {
            if (_home.services.GetStory(id) is not { } story || PlayerData.GetStoryProgress(id).episodeNum <= 0) continue;
            var icon = achievementPrefab(achievementsContainerRt, id);
            icon.services = _home.services;
            icon.OnClickAction = () => { };
            icon.Setup(id, story.GetStoryName(lang, ContentContext.DefaultLanguage), "", null, -1);
            icon.Node.AnchoredPosition = new Vector2(x, 0);
            x += HomeScreen.IconWidth + 30;
            _home.covers.GetCover(story.assetPath_mobile_homeScreen, icon.SetPicture);
        }
        achievementsContainerRt.SizeDelta = achievementsContainerRt.SizeDelta with { X = x };
    }

    /// <summary>The home icons shown in the story row.</summary>
    public IEnumerable<StoryIcon> StoryIcons => achievementsContainerRt.Children.Select(c => c.GetComponent<StoryIcon>()).OfType<StoryIcon>();

    /// <summary>Cover number <paramref name="coverNum"/> (0 or below keeps the default); its height follows its width.</summary>
    public void SetCover(int coverNum)
    {
        if (coverNum <= 0) return;
        coverImg.Color = CoverColor(coverNum);
        coverImg.Node.SizeDelta = coverImg.Node.SizeDelta with { Y = coverImg.Node.Rect.Width * coverRatio };
        LayOut();
        contentScrollRt.TweenVerticalTo(1, 0.2f);
    }

    private void OnEdit()
    {
        EditProfile.Open(() =>
        {
            if (IsDestroyed) return;
            ShowPlayer();
        });
        GameEventsManager.OnButtonPressed?.Invoke("EDIT_PROFILE");
    }
}
