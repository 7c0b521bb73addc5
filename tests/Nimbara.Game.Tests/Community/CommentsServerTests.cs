/*
 * Drives the story page for likes and comments through taps on the running game, with a real
 * server behind it. The server is started before the test, and OpenPage brings up the game on
 * first use, then goes from the home page through the story's info sheet to the page. Waits are
 * conditions polled by RunUntil, because answers arrive at no fixed frame. The Answer hook can
 * replace the reply for a path, and returning null lets the request through to the server.
 */
using Nimbara.Game.Tests.Shell;
using Nimbara.StoryKit.Generation.Stories;

namespace Nimbara.Game.Tests.Community;

/// <summary>The likes and comments page of a story, opened from its info sheet, against the real server.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class CommentsServerTests : IAsyncLifetime
{
    private readonly StartupHarness _h = new() { RealHome = true };

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    private LikesAndComments OpenPage()
    {
        // Only the first call starts the game; when the test reopens the page the home page is
        // still there and is used again.
        if (HomePage.Instance is null)
        {
            _h.StartGame();
            // The first start leads into the default story rather than the home page, so the game
            // has to be started a second time to get there.
            _h.RunUntil(() => _h.Host.Runtime.ActiveScene?.Name == StoryScreen.SceneName, "the default story");
            _h.StartGame();
            _h.RunUntil(() => HomePage.Instance is { IsSetUp: true }, "the home page set up");
            _h.Host.RunFrames(2);
        }
        HomePage.Instance!.services.OpenStoryInfo(StarlightAtelier.Id);
        _h.RunUntil(() => StoryInfo.Instance!.likeCountsTxt.Node.ActiveSelf, "the sheet's counts");
        _h.Host.Advance(0.4);
        Assert.True(_h.Host.Tap("StoryInfo/Sheet/CommentsButton"));
        var page = LikesAndComments.Instance!;
        // The count label becomes active once the counts have come in, so reading it earlier would
        // give no valid number.
        _h.RunUntil(() => page.likeCountTxt.Node.ActiveSelf, "the page's counts");
        _h.Host.Advance(0.4);
        return page;
    }

    private void ClosePage()
    {
        Assert.True(_h.Host.Tap("LikesAndComments/Content/CloseButton"));
        _h.Host.Advance(0.4);
    }

    /// <summary>
    /// Runs as one sequence in which later steps rely on earlier ones: the like and the first
    /// comment made here are part of the totals read after reopening.
    /// </summary>
    [Fact]
    public void A_comment_with_markup_shows_literally_a_like_counts_once_the_server_takes_it_and_see_all_brings_the_rest()
    {
        var page = OpenPage();
        Assert.Equal(("0", "0"), (page.likeCountTxt.Content, page.commentCountTxt.Content));
        Assert.True(page.noCommentsGo.ActiveSelf);
        Assert.False(page.seeAllBtn.Node.ActiveSelf);
        // The story being viewed is left out of the suggestions.
        Assert.Equal([LanternKeeper.Id, MoonlightBakery.Id], page.OtherStories.Select(i => AppData.StoryKey(i.storyID)));

        // A refused like changes nothing; a taken one changes the page and the sheet.
        _h.Answer = path => path.EndsWith("/mark-like", StringComparison.Ordinal) ? ScriptedHttp.Refused : null;
        Assert.True(_h.Host.Tap("LikesAndComments/Content/Bar/LikeButton"));
        // The button is locked while a like is under way, so its release marks that the answer has
        // been handled.
        _h.RunUntil(() => page.likeBtn.Interactable, "the refused like's answer");
        Assert.Equal((false, "0"), (page.hasLiked, page.likeCountTxt.Content));
        _h.Answer = _ => null;
        Assert.True(_h.Host.Tap("LikesAndComments/Content/Bar/LikeButton"));
        Assert.False(page.likeBtn.Interactable);
        // The page does not show the like ahead of the answer, so a refusal has nothing to undo.
        Assert.False(page.hasLiked);
        _h.RunUntil(() => page.likeBtn.Interactable, "the like's answer");
        Assert.Equal((true, "1", LikesAndComments.LikedColor), (page.hasLiked, page.likeCountTxt.Content, page.likeIcon.Color));
        Assert.Equal((true, 1), (StoryInfo.Instance!.HasLiked, StoryInfo.Instance.LikeCount));

        const string markup = "<color=#ff0000>LOUD</color> <size=200>big</size>";
        Assert.True(_h.Host.Tap("LikesAndComments/Content/Bar/CommentButton"));
        page.commentInput.Text = markup;
        Assert.True(_h.Host.Tap("LikesAndComments/CommentBox/Card/AddButton"));
        _h.RunUntil(() => page._commentScroller.NumberOfRows == 1, "the comment at the top");
        Assert.False(page.popupGo.ActiveSelf);
        Assert.Equal("1", page.commentCountTxt.Content);
        // The list needs frames to build its visible rows before one can be read.
        _h.Host.RunFrames(2);
        var row = page._commentScroller.list.VisibleRows[0].GetComponent<StoryComment>()!;
        // Rich text is off for comments, so a player's tags appear as typed and cannot change
        // colour or size.
        Assert.Equal((markup, false), (row.commentTxt.Content, row.commentTxt.RichText));
        Assert.Equal(markup, row.commentTxt.PlainText);

        // Sent through the client directly, not the page; with the comment typed above this makes
        // 11.
        for (var i = 0; i < 10; i++) APIManager.Instance!.AddComment(AppData.StoryKey(StarlightAtelier.Id), $"comment {i}", null);
        _h.RunUntil(() => _h.Http.Paths.Count(p => p.EndsWith("/add-comment", StringComparison.Ordinal)) == 11, "the comments sent");
        // The wait above only shows that the requests were sent; this gives the server time to
        // answer them before the page is loaded again.
        _h.RunFor(0.5);
        ClosePage();
        page = OpenPage();
        _h.RunUntil(() => page._commentScroller.NumberOfRows > 0, "the comments from the server");
        Assert.True(page.seeAllBtn.Node.ActiveSelf);
        // The totals now come from the server: one like, and 11 comments even if fewer rows are
        // loaded.
        Assert.Equal(("1", "11"), (page.likeCountTxt.Content, page.commentCountTxt.Content));
        Assert.True(page.hasLiked);
        Assert.Contains(page._commentScroller.Data, c => c.cmnt_txt == markup);

        Assert.True(_h.Host.Tap("LikesAndComments/Content/SeeAllButton"));
        // The button disappears once all 11 rows are in the list.
        _h.RunUntil(() => page._commentScroller.NumberOfRows == 11 && !page.seeAllBtn.Node.ActiveSelf, "all comments");
    }
}
