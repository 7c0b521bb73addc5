/*
 * Sets up server lists with HomeFixture.AddList, where each letter of the ids is one story, then
 * opens the page and compares its rows, badges and slides as read back from the nodes. Lists and
 * last-played stories go in before Open, because the rows are built from them then. The fixture is
 * not a first opening here, so the page sets itself up instead of starting a story.
 */
namespace Nimbara.Game.Tests.Shell;

/// <summary>Which rows the home page shows, in which order, with which tiles, badges and slides.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class HomeRowsTests : IDisposable
{
    private readonly HomeFixture _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void Lists_are_shown_from_the_last_to_the_first_with_my_stories_after_the_recommended_row()
    {
        _home.AddList("Trending", "abc");
        _home.AddList("Recommended", "d");
        _home.AddList("All Stories", "abcde");
        // "a" is played before "c", so "My Stories" and the slider both read "ca".
        PlayerData.AddToLastPlayed("a");
        PlayerData.AddToLastPlayed("c");

        _home.Open();

        // The list added last is on top. "My Stories" is no server list; it is slotted in right
        // below "Recommended".
        Assert.Equal([("All Stories", "abcde"), ("Recommended", "d"), ("My Stories", "ca"), ("Trending", "abc")], _home.Rows());
        Assert.Equal("1,2,3", HomeFixture.Badges(_home.Row("Trending")));
        Assert.Equal("-,-,-,-,-", HomeFixture.Badges(_home.Row("All Stories")));
        Assert.True(_home.Row("Recommended").hotIconGo.ActiveSelf);
        Assert.False(_home.Row("Trending").hotIconGo.ActiveSelf);
        // With stories read, the slider holds exactly those, most recent first.
        Assert.Equal("ca", _home.Slides());
    }

    [Fact]
    public void Without_read_stories_the_trending_row_fills_the_slider_and_badges_count_only_stories_found()
    {
        // "Trending Now" is still treated as the trending row, so the title need not be exactly
        // "Trending". Both "English" and "en" count as the player's language.
        _home.AddList("Trending Now", "axb", lang: "English");
        _home.AddList("French Corner", "de", lang: "fr");
        _home.AddList("Shelf", "e", lang: "en");

        _home.Open();

        // The list offered only in French makes no row; "x" is not in the library and is skipped.
        Assert.Equal([("Shelf", "e"), ("Trending Now", "ab")], _home.Rows());
        // The missing "x" uses up no rank: "b" gets badge 2, although it is third in the list.
        Assert.Equal("1,2", HomeFixture.Badges(_home.Row("Trending Now")));
        Assert.Equal("ab", _home.Slides());
        Assert.Equal(2, HomePage.Instance!.slider.dotImages.Count);
    }

    [Theory]
    // No list recommends: "My Stories" comes first.
    [InlineData("All Stories:ab", "My Stories=b|All Stories=ab")]
    // A recommended list with stories only in other languages makes no row, and no "My Stories" either.
    [InlineData("All Stories:ab;Recommended:d@fr", "All Stories=ab")]
    public void My_stories_has_its_place_from_the_recommended_list(string lists, string expected)
    {
        foreach (var list in lists.Split(';'))
        {
            var (title, rest) = (list.Split(':')[0], list.Split(':')[1]);
            var parts = rest.Split('@');
            _home.AddList(title, parts[0], lang: parts.Length > 1 ? [parts[1]] : []);
        }
        // Since "b" has been read, a missing "My Stories" row in the second case comes from the
        // recommended list, not from a lack of stories.
        PlayerData.AddToLastPlayed("b");

        _home.Open();

        Assert.Equal(expected, string.Join("|", _home.Rows().Select(r => r.Title + "=" + r.Stories)));
    }

    [Fact]
    public void Row_titles_use_their_translation_key_and_story_texts_follow_a_language_change()
    {
        _home.AddList("Trending", "a", key: "StoryListtrending");
        _home.Open();
        Assert.Equal("Story A", _home.Row("Trending").Icons[0].nameTxt.Content);

        // The fixture's German names end in "(de)", which shows that the tile read its text again.
        // The list names no languages, so its row and slide survive the change.
        PlayerData.Language = "German";
        Translations.RaiseLanguageChange();
        _home.Host.RunFrames(1);

        Assert.Equal([("Trending", "a")], _home.Rows());
        Assert.Equal("Story A (de)", _home.Row("Trending").Icons[0].nameTxt.Content);
        Assert.Equal("a", _home.Slides());
    }

    [Fact]
    public void A_tap_on_a_tile_opens_its_story_through_the_sheet_and_the_card_after_its_disclaimer()
    {
        _home.Services.Disclaimed = "b";
        _home.AddList("All Stories", "ab");
        _home.Open();

        Assert.True(_home.Host.Tap("Story_a"));
        // Gives the sheet time to slide in; a tap on a tile alone opens no story.
        _home.Host.Advance(0.4);
        Assert.Empty(_home.Services.Opened);
        Assert.Equal("Story A", _home.Host.TextOf("StoryInfo/Sheet/Title"));
        _home.Host.Key(Nimbara.Engine.Input.Key.Escape);
        _home.Host.Advance(0.4);
        Assert.False(_home.Host.IsActive("StoryInfo"));

        _home.PlayFromTile("a");
        Assert.Equal(["a"], _home.Services.Opened);
        // The story screen does not follow here: the card and the sheet close with Escape, top first.
        _home.Host.Key(Nimbara.Engine.Input.Key.Escape);
        _home.Host.Advance(0.4);
        _home.Host.Key(Nimbara.Engine.Input.Key.Escape);
        _home.Host.Advance(0.4);

        // The same path as for "a", but the disclaimer holds the story back until its button is
        // tapped, so "b" is added only after that.
        _home.PlayFromTile("b");
        Assert.Equal(["a"], _home.Services.Opened);
        _home.Host.Advance(0.3);
        Assert.True(_home.Host.ShowsText("Take care."));
        Assert.True(_home.Host.Tap("SingleButton"));
        Assert.Equal(["a", "b"], _home.Services.Opened);
    }

    [Fact]
    public void The_page_scrolls_down_to_its_last_row_and_a_row_scrolls_sideways()
    {
        _home.AddList("Trending", "abcde");
        _home.AddList("All Stories", "abcde");
        _home.Open();
        var last = _home.Row("Trending").Node;
        // A precondition: if the row already stood clear of the footer, the scroll below would
        // prove nothing. Y grows upwards, so YMin is the row's lower edge.
        Assert.True(last.WorldRect.YMin < HomeScreen.FooterHeight, "the last row starts partly under the footer");

        _home.Host.Drag("Scroll", new System.Numerics.Vector2(0, 900));
        // Lets the scrolling come to rest before measuring; the check then allows one unit of
        // tolerance.
        _home.Host.Advance(1);

        Assert.True(last.WorldRect.YMin >= HomeScreen.FooterHeight - 1, $"the last row stays at {last.WorldRect}");
        var icons = _home.Row("All Stories").container;
        var before = icons.AnchoredPosition.X;
        // The drag starts on a tile, so a tile under the finger must not keep the row from
        // scrolling. Only 100 of the 400 units are required.
        _home.Host.Drag(_home.Row("All Stories").Icons[1].Node, new System.Numerics.Vector2(-400, 0));
        _home.Host.Advance(1);
        Assert.True(icons.AnchoredPosition.X < before - 100, $"the row stayed at {icons.AnchoredPosition.X}");
    }
}
