/*
 * Runs a page that slides up over the home screen for one story at a time and is reused for the
 * next. Open finds or builds the instance, then Show fills it: title, tags and recommendations
 * straight from the story data, the like state, counts and comments later through callbacks. Show
 * and Close both raise _showCount, and the callbacks compare it with the value they captured, so
 * an answer meant for an earlier showing does not alter the current one. Show must run before the
 * buttons are of use, because it sets the storyID that their requests send.
 */
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The page about one story's readers, opened from its info sheet: title and summary, category tags, the like button
/// with its count, the players' comments with their count, a box to add one, and the recommended stories. A like is
/// shown as changed only once the server took it, and the info sheet shows the same.
/// </summary>
public sealed partial class LikesAndComments : Component, ICloseTarget
{
#pragma warning disable IDE1006 // the game's documented member names
    public Node contentRt = null!;
    public Text storyTitleTxt = null!, storyGistTxt = null!;
    public Button closeBtn = null!, likeBtn = null!, commentBtn = null!, seeAllBtn = null!;
    public Text likeIcon = null!, likeCountTxt = null!, commentCountTxt = null!;
    public CommentsScroller _commentScroller = null!;
    public Node noCommentsGo = null!;
    /// <summary>
    /// Makes a tag with the given text under the given node. ShowTags reads its SizeDelta at once
    /// to place the next tag, so the width must be set on return.
    /// </summary>
    public Func<Node, string, StoryTag> tagPrefab = null!;
    public Node tagsContainerRt = null!, tagsGo = null!;
    public Func<Node, string, StoryIcon> otherStoryPrefab = null!;
    public Node otherStoriesContainerRt = null!, otherStoriesGo = null!;
    public Node popupGo = null!;
    public InputField commentInput = null!;
    public Button addCommentBtn = null!, closePopupBtn = null!;
    /// <summary>
    /// Y of contentRt while the page is away: Show starts the slide here and ends it at 0, Close
    /// slides back.
    /// </summary>
    public float hideY = -2160;
    public float animSpeed = 0.3f;
    public string storyID = "";
    public bool hasLiked;
    public int likeCount;
    public int commentsCount;
#pragma warning restore IDE1006

    public static readonly Color LikedColor = new(0.92f, 0.07f, 0.52f);
    /// <summary>More comments than this in the first answer offer "see all".</summary>
    public const int FirstAnswerShown = 9;

    private HomePage _home = null!;
    /// <summary>
    /// Numbers the showings. A request sent at 3 is stale once Close makes it 4, even if the same
    /// story is then opened again as 5.
    /// </summary>
    private int _showCount;
    /// <summary>
    /// Turns false when the closing slide starts, while the node itself stays active until that
    /// slide ends.
    /// </summary>
    private bool _shown;

    public static LikesAndComments? Instance { get; private set; }

    public bool IsShown => _shown;

    protected override void Awake()
    {
        Instance = this;
        closeBtn.OnClick.AddListener(Close);
        likeBtn.OnClick.AddListener(OnLike);
        commentBtn.OnClick.AddListener(OpenCommentBox);
        closePopupBtn.OnClick.AddListener(() => popupGo.SetActive(false));
        addCommentBtn.OnClick.AddListener(AddComment);
        seeAllBtn.OnClick.AddListener(SeeAll);
        _commentScroller.Wire();
    }

    protected override void OnDestroy()
    {
        // A page destroyed after a newer one woke must not clear the newer one's entry.
        if (Instance == this) Instance = null;
    }

    private HomeServices Services => _home.services;
    private static APIManager? Api => APIManager.Instance is { IsDestroyed: false } api ? api : null;

    /// <summary>Opens the page of the home page (made the first time) for <paramref name="id"/>.</summary>
    public static void Open(HomePage home, string id)
    {
        // A live page is reused only within the same runtime; otherwise a new one is built, and
        // its Awake takes over Instance.
        var page = Instance is { IsDestroyed: false } live && live.Runtime == home.Runtime ? live : Build(home);
        page.Show(id);
    }

    public void Show(string id)
    {
        storyID = id;
        var show = ++_showCount;
        _shown = true;
        seeAllBtn.Node.SetActive(false);
        popupGo.SetActive(false);
        // An id that is not known directly is tried again as its live id. If both fail, the title,
        // gist, tags and recommendations stay empty, while the server requests still go out with
        // the id as given.
        var story = Services.GetStory(id) ?? Services.GetStory(AppData.LiveId(id));
        var lang = ContentContext.Language();
        storyTitleTxt.Content = story?.GetStoryName(lang, ContentContext.DefaultLanguage) ?? "";
        storyGistTxt.Content = story?.GetStoryGist(lang, ContentContext.DefaultLanguage) ?? "";

        // A closing slide may still be running; left alone, it would pull the panel down and then
        // deactivate the node that is being shown.
        Tween.KillAll(contentRt);
        contentRt.AnchoredPosition = contentRt.AnchoredPosition with { Y = hideY };
        Node.SetActive(true);
        Node.SetAsLastSibling();
        TweenAnchoredPosition.ToY(contentRt, 0, animSpeed);

        likeBtn.Interactable = true;
        // Both counts stay hidden until the server's numbers arrive, so the last story's figures
        // are not shown for this one.
        likeCountTxt.Node.SetActive(false);
        commentCountTxt.Node.SetActive(false);
        SetLiked(false);
        // The heart starts unliked and only a positive status turns it on; zero or below leaves it
        // as it is.
        Services.FetchLikeStatus(id, status =>
        {
            if (show == _showCount && !IsDestroyed && status > 0) SetLiked(true);
        });

        // Empties the list before asking, so the note stays up when there is no API, no answer or
        // no comment.
        _commentScroller.Clear();
        noCommentsGo.SetActive(true);
        if (Api is { } api)
            api.FetchStoryLikesAndComments(id, data =>
            {
                if (show != _showCount || IsDestroyed || data is null) return;
                likeCount = data.likes;
                commentsCount = data.comments;
                ShowCounts();
                if (data.comment_data is { Count: > 0 } comments)
                {
                    noCommentsGo.SetActive(false);
                    _commentScroller.SetData(comments);
                    // With 9 comments the button stays hidden, with 10 it appears.
                    seeAllBtn.Node.SetActive(comments.Count > FirstAnswerShown);
                }
            });

        ShowTags(story, lang);
        ShowRecommendations(story, lang);
    }

    private void ShowCounts()
    {
        likeCountTxt.Content = Utils.FormatNumber(likeCount);
        commentCountTxt.Content = Utils.FormatNumber(commentsCount);
        likeCountTxt.Node.SetActive(true);
        commentCountTxt.Node.SetActive(true);
    }

    private void SetLiked(bool liked)
    {
        hasLiked = liked;
        likeIcon.Color = liked ? LikedColor : Color.White;
    }

    private void ShowTags(StoryData? story, string lang)
    {
        // ToArray takes a copy first, so destroying tags cannot disturb the list being walked.
        foreach (var tag in tagsContainerRt.Children.ToArray()) tag.Destroy();
        // Blank pieces are dropped: "a, ,b" gives two tags. No story or no categories gives none,
        // which hides the whole block.
        var pieces = (story?.GetCategories(lang, ContentContext.DefaultLanguage) ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        tagsGo.SetActive(pieces.Length > 0);
        var x = 0f;
        foreach (var piece in pieces)
        {
            var tag = tagPrefab(tagsContainerRt, piece);
            tag.Node.AnchoredPosition = new Vector2(x, 0);
            // Each tag starts 16 after the end of the one before: widths of 120 and 80 put the
            // first three tags at 0, 136 and 232.
            x += tag.Node.SizeDelta.X + 16;
        }
    }

    private void ShowRecommendations(StoryData? story, string lang)
    {
        // Stays hidden until the loop places a first icon, so a list of unknown stories shows no
        // empty row.
        otherStoriesGo.SetActive(false);
        foreach (var icon in otherStoriesContainerRt.Children.ToArray()) icon.Destroy();
        var x = HomeScreen.SideMargin;
        foreach (var id in (story?.recommended ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var otherId = Services.GetStory(id) is not null ? id : AppData.LiveId(id);
            // Skipped before x moves on, so an unknown story leaves no gap in the row.
            if (Services.GetStory(otherId) is not { } other) continue;
            var icon = otherStoryPrefab(otherStoriesContainerRt, otherId);
            icon.services = Services;
            icon.OnClickAction = () =>
            {
                Close();
                Services.OpenStoryInfo(otherId);
            };
            icon.Setup(otherId, other.GetStoryName(lang, ContentContext.DefaultLanguage), "", null, -1);
            icon.Node.AnchoredPosition = new Vector2(x, 0);
            x += HomeScreen.IconWidth + 30;
            _home.covers.GetCover(other.assetPath_mobile_homeScreen, icon.SetPicture);
            otherStoriesGo.SetActive(true);
        }
        // The row becomes as wide as the icons laid out, including the gap of 30 after the last
        // one.
        otherStoriesContainerRt.SizeDelta = otherStoriesContainerRt.SizeDelta with { X = x };
    }

    /// <summary>The recommended stories shown.</summary>
    public IEnumerable<StoryIcon> OtherStories => otherStoriesContainerRt.Children.Select(c => c.GetComponent<StoryIcon>()).OfType<StoryIcon>();

    /// <summary>
    /// The button rests until the server answers; only a like the server took changes the heart and the count, here
    /// and on the info sheet.
    /// </summary>
    public void OnLike()
    {
        if (!likeBtn.Interactable) return;
        likeBtn.Interactable = false;
        // Kept from the moment of the press, so the request (0 takes the like back, 1 gives it)
        // and the change made on success agree.
        var wasLiked = hasLiked;
        var show = _showCount;
        Services.LikeStory(storyID, wasLiked ? 0 : 1, ok =>
        {
            if (IsDestroyed) return;
            // Released before the result is looked at, so a failed like can be tried again.
            likeBtn.Interactable = true;
            if (!ok || show != _showCount) return;
            SetLiked(!wasLiked);
            // Taking back a like while the count is 0 leaves it at 0, not -1.
            likeCount = Math.Max(0, likeCount + (wasLiked ? -1 : 1));
            ShowCounts();
            if (StoryInfo.Instance is { IsDestroyed: false } sheet)
            {
                sheet.HasLiked = hasLiked;
                sheet.LikeCount = likeCount;
            }
        });
    }

    private void OpenCommentBox()
    {
        commentInput.Text = "";
        addCommentBtn.Interactable = true;
        closePopupBtn.Interactable = true;
        popupGo.SetActive(true);
        commentInput.ActivateInputField();
    }

    /// <summary>Sends the comment; once the server has it, it tops the list with the player's name.</summary>
    public void AddComment()
    {
        var text = commentInput.Text.Trim();
        // Text of nothing but spaces is not sent, and the box stays open.
        if (text.Length == 0 || Api is not { } api) return;
        addCommentBtn.Interactable = false;
        closePopupBtn.Interactable = false;
        Services.ShowSpinner();
        var show = _showCount;
        api.AddComment(storyID, text, ok =>
        {
            // Comes before every check, so a page destroyed meanwhile does not leave the spinner
            // up.
            Services.HideSpinner();
            if (IsDestroyed) return;
            addCommentBtn.Interactable = true;
            closePopupBtn.Interactable = true;
            if (!ok)
            {
                // The box stays open with its text, ready for another try.
                GenericPopup.Show(Translations.Get("TxtError", "Error"),
                    Translations.Get("CommentNotSent", "The comment could not be sent. Please try again later."), Translations.Get("BtnOkay", "Okay"));
                return;
            }
            // The comment was sent, but the list on the page now belongs to another showing and
            // must not receive it.
            if (show != _showCount) return;
            _commentScroller.AddComment(text, PlayerData.Name);
            popupGo.SetActive(false);
            noCommentsGo.SetActive(false);
            commentsCount++;
            ShowCounts();
        });
    }

    public void SeeAll()
    {
        if (Api is not { } api) return;
        Services.ShowSpinner();
        // Hidden before the request goes out, so it cannot be pressed a second time while the full
        // list loads.
        seeAllBtn.Node.SetActive(false);
        var show = _showCount;
        api.LoadAllComments(storyID, data =>
        {
            Services.HideSpinner();
            if (IsDestroyed || show != _showCount || data?.comment_data is not { } comments) return;
            _commentScroller.SetData(comments);
            if (comments.Count > 0) noCommentsGo.SetActive(false);
        });
    }

    public void Close()
    {
        if (!_shown) return;
        _shown = false;
        // Makes the answers still on their way stale, though the page object lives on.
        ++_showCount;
        popupGo.SetActive(false);
        Tween.KillAll(contentRt);
        TweenAnchoredPosition.ToY(contentRt, hideY, animSpeed).OnComplete(() => Node.SetActive(false));
    }

    /// <summary>
    /// False during the slide in either direction, so a close request cannot cut into it.
    /// </summary>
    bool ICloseTarget.CanClose => _shown && !Tween.IsTweening(contentRt);
    void ICloseTarget.Close()
    {
        // With the comment box open, the first close takes away only the box and the next one the
        // page.
        if (popupGo.ActiveSelf) popupGo.SetActive(false);
        else Close();
    }
}
