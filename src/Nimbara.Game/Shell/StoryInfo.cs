using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The story info sheet: it slides up from the bottom of the home page when a story is tapped, with the story's
/// picture, title, chapter count, likes and comments, and offers Play or Continue (which open the preview card),
/// Reset, Like, Comments and Profile. Likes are asked for on every show; a like counts at once on screen, and one the
/// backend did not take is taken back.
/// </summary>
public sealed class StoryInfo : Component, ICloseTarget
{
    public static readonly Color LikedColor = new(0.92f, 0.07f, 0.52f);

#pragma warning disable IDE1006 // the game's documented member names
    public static StoryInfo? Instance { get; private set; }

    public Node container = null!;
    /// <summary>The sheet's height: where it hides below its resting place.</summary>
    public float height = 1920;
    public RawImage backgroundImg = null!;
    public Text titleTxt = null!, chapterInfoTxt = null!;
    public Button backBtn = null!, profileBtn = null!, playBtn = null!, continueBtn = null!, resetBtn = null!, likeBtn = null!, commentsBtn = null!;
    public Text likeCountsTxt = null!, cmntTxt = null!;
    public Graphic likeIcon = null!;
    public float animSpeed = 0.3f;
    public string _storyID = "";
    public bool hasLiked;
    public int likeCount;
#pragma warning restore IDE1006

    public HomeServices services = new();
    public HomeCovers? covers;

    /// <summary>How many answers this sheet waits for; a late answer for a story no longer shown is dropped.</summary>
    private int _showCount;

    public bool HasLiked
    {
        get => hasLiked;
        set { hasLiked = value; likeIcon.Color = value ? LikedColor : Color.White; }
    }

    public int LikeCount
    {
        get => likeCount;
        set { likeCount = value; likeCountsTxt.Content = Utils.FormatNumber(value); }
    }

    public bool IsShown => Node.ActiveSelf;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (container.SizeDelta.Y > 0) height = container.SizeDelta.Y;
    }

    protected override void OnEnable() => EffectsController.CoverPetals(this, true);

    protected override void OnDisable() => EffectsController.CoverPetals(this, false);

    protected override void OnDestroy()
    {
        EffectsController.CoverPetals(this, false);
        if (Instance == this) Instance = null;
    }

    public void Show(string storyID)
    {
        _storyID = storyID;
        var show = ++_showCount;
        var story = services.GetStory(storyID);
        Tween.KillAll(container);
        container.AnchoredPosition = new Vector2(container.AnchoredPosition.X, -height);
        Node.SetActive(true);
        TweenAnchoredPosition.ToY(container, 0, animSpeed);

        backgroundImg.Texture = null;
        backgroundImg.Color = StoryScreen.Night.WithAlpha(1f);
        if (story is not null && covers is not null)
            covers.GetPicture(story.assetPath_mobile_loadingScreen, texture =>
            {
                if (show != _showCount || IsDestroyed || texture is null) return;
                backgroundImg.Texture = texture;
                backgroundImg.Color = Color.White;
            });
        var lang = ContentContext.Language();
        titleTxt.Content = story?.GetStoryName(lang, ContentContext.DefaultLanguage) ?? "";
        chapterInfoTxt.Content = $"Chapter 1 to {story?.allEpisodeIDs.Count ?? 0}";

        var started = PlayerData.HasStoryProgressData(AppData.StoryKey(storyID));
        continueBtn.Node.SetActive(started);
        playBtn.Node.SetActive(!started);

        likeCountsTxt.Node.SetActive(false);
        cmntTxt.Node.SetActive(false);
        likeBtn.Interactable = true;
        services.FetchStoryMeta(storyID, meta =>
        {
            if (show != _showCount || IsDestroyed || meta is null) return;
            LikeCount = meta.likes;
            cmntTxt.Content = Utils.FormatNumber(meta.comments);
            likeCountsTxt.Node.SetActive(true);
            cmntTxt.Node.SetActive(true);
        });
        HasLiked = false;
        services.FetchLikeStatus(storyID, status =>
        {
            if (show != _showCount || IsDestroyed) return;
            if (status > 0) HasLiked = true;
        });
    }

    public void Hide()
    {
        if (!IsShown) return;
        ++_showCount;
        Tween.KillAll(container);
        TweenAnchoredPosition.ToY(container, -height, animSpeed).OnComplete(() => Node.SetActive(false));
    }

    /// <summary>
    /// The counter moves at once and the button rests until the backend answers; the liked state flips when the
    /// answer comes. A like the backend did not take is taken back on screen, so the count never shows a like that
    /// is not there.
    /// </summary>
    public void OnLike()
    {
        if (!likeBtn.IsInteractable) return;
        likeBtn.Interactable = false;
        var wasLiked = hasLiked;
        var show = _showCount;
        likeIcon.Color = wasLiked ? Color.White : LikedColor;
        LikeCount += wasLiked ? -1 : 1;
        services.LikeStory(AppData.StoryKey(_storyID), wasLiked ? 0 : 1, ok =>
        {
            if (IsDestroyed) return;
            if (show == _showCount)
            {
                if (ok) HasLiked = !wasLiked;
                else
                {
                    HasLiked = wasLiked;
                    LikeCount += wasLiked ? 1 : -1;
                }
            }
            likeBtn.Interactable = true;
        });
    }

    public void OnPlay()
    {
        var story = services.GetStory(_storyID);
        var lang = ContentContext.Language();
        StoryPreview.Instance?.Show(container.WorldRect.Center, backgroundImg.Texture, _storyID,
            story?.GetStoryGist(lang, ContentContext.DefaultLanguage) ?? "");
    }

    public void OnReset() => StoryStart.AskReset(services, _storyID);

    public void OnComments() => services.OpenComments(AppData.StoryKey(_storyID));

    public void OnProfile()
    {
        Hide();
        HomePage.Instance?.OpenProfile();
    }

    bool ICloseTarget.CanClose => IsShown && !Tween.IsTweening(container);
    void ICloseTarget.Close() => Hide();
}
