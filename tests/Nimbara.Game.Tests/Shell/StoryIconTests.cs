/*
 * Checks one story tile at two levels: the shortening functions are called directly with plain
 * strings, while the new flag, the progress bar and the literal texts are read from a tile on an
 * opened home page. For those page tests the order matters: saved progress, stories and lists go
 * in first, then the page is opened, and only then is the row's first icon read. The tag test
 * borrows just a parent node from the page and builds its tag by hand.
 */
namespace Nimbara.Game.Tests.Shell;

/// <summary>What one story tile shows: shortened texts as written, and the new flag or the reading progress.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class StoryIconTests : IDisposable
{
    private readonly HomeFixture _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// The limit is inclusive: the first text has exactly 18 characters and stays whole. The second
    /// has 19, so its first 18 are kept and three dots follow.
    /// </summary>
    [Theory]
    [InlineData("Eighteen chars....", "Eighteen chars....")]
    [InlineData("Nineteen characters", "Nineteen character...")]
    public void Titles_longer_than_eighteen_characters_are_cut(string title, string shown) =>
        Assert.Equal(shown, StoryIcon.ShortTitle(title));

    /// <summary>
    /// In the last text index 50 falls inside "fifty" (48 to 52), so the cut waits for the space at
    /// 53 and no word is split. Without such a space, as in the second text, nothing is cut.
    /// </summary>
    [Theory]
    [InlineData("Short gist.", "Short gist.")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaab", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaab")]
    [InlineData("A long gist that runs on and on past the cut of fifty letters here", "A long gist that runs on and on past the cut of fifty...")]
    public void Descriptions_are_cut_before_the_first_space_from_fifty_on(string gist, string shown) =>
        Assert.Equal(shown, StoryIcon.ShortDescription(gist));

    [Fact]
    public void Texts_from_the_server_are_shown_as_written_never_as_markup()
    {
        _home.AddStory("m", "<b>Bold</b> <i>", "<size=200>Big</size>");
        _home.AddList("All Stories", "m");
        _home.Open();

        var icon = _home.Row("All Stories").Icons[0];
        Assert.Equal("<b>Bold</b> <i>", icon.nameTxt.PlainText);
        Assert.Equal("<size=200>Big</size>", icon.descriptionTxt.PlainText);
        Assert.True(_home.Host.ShowsText("<size=200>Big</size>"));
    }

    /// <summary>
    /// The fills imply three chapters in story "a": episode 1 gives (1 + 1) / 3. A wait takes one
    /// chapter back, so a waiting 2 also gives 2/3 and a waiting 1 looks like the start, without a
    /// bar. Episode 7 is capped at a full bar.
    /// </summary>
    [Theory]
    // episode (0-based), waiting on an unlock timer → progress bar shown, its fill
    [InlineData(-1, false, false, 0f)]
    [InlineData(0, false, false, 0f)]
    [InlineData(1, false, true, 2f / 3)]
    [InlineData(2, true, true, 2f / 3)]
    [InlineData(1, true, false, 0f)]
    [InlineData(7, false, true, 1f)]
    [InlineData(3, true, true, 1f)] // read to its end, a wait left on the record: finished
    public void Progress_shows_the_chapters_reached(int episode, bool waiting, bool barShown, float fill)
    {
        // For -1 no record is saved at all, and that absence, not a zero position, is what raises
        // the new flag.
        if (episode >= 0)
        {
            var progress = new StoryProgress { episodeNum = episode };
            if (waiting) progress.SetChapterCompleteTime(new DateTime(2026, 1, 1, 10, 0, 0));
            PlayerData.SaveStory("a", progress);
        }
        _home.AddList("All Stories", "a");
        _home.Open();

        var icon = _home.Row("All Stories").Icons[0];
        Assert.Equal(episode < 0, icon.newFlag.ActiveSelf);
        Assert.Equal(barShown, icon.progressGo.ActiveSelf);
        if (barShown) Assert.Equal(fill, icon.progressFillImg.FillAmount, 3);
    }

    [Fact]
    public void A_tag_is_as_wide_as_its_text_and_keeps_its_height()
    {
        var node = _home.Open().content.CreateChild("Tag");
        node.SizeDelta = new System.Numerics.Vector2(10, 60);
        var text = node.CreateChild("Text").AddComponent<Nimbara.Engine.UI.Text>();
        var tag = node.AddComponent<StoryTag>();
        tag.tagTxt = text;

        tag.Setup("Romance");

        Assert.Equal(text.PreferredWidth + 2 * tag.padding, node.SizeDelta.X, 1);
        // Guards the width check above, which a text measuring zero could also pass.
        Assert.True(text.PreferredWidth > 0);
        Assert.Equal(60f, node.SizeDelta.Y);
    }
}
