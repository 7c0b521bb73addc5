namespace Nimbara.Content.Tests;

/// <summary>Text escapes the game's reader must refuse with a position, not fail on later when the key or value is read.</summary>
public class TextEscapeTests
{
    [Theory]
    [InlineData("""{"\uDFAA":0}""", "line 1, position 3")]
    [InlineData("{\n  \"ID\": \"e1\",\n  \"EpisodeName\": \"a \\uD83D b\"\n}", "line 3, position 21")]
    [InlineData("""{"EpisodeName":"\\\uDC00"}""", "line 1, position 19")]
    public void A_half_of_a_character_pair_is_refused_with_its_place(string json, string place)
    {
        Assert.False(StoryDocuments.TryReadEpisode(json, "s1/e1/Data.txt", out _, out var error));
        Assert.Equal(("s1/e1/Data.txt", "$"), (error!.Document, error.Path));
        Assert.Contains(place, error.Reason);
        Assert.Contains("half of a character pair", error.Reason);
    }

    [Fact]
    public void Bytes_that_were_not_text_are_refused_with_their_place()
    {
        // A downloaded document whose broken bytes the platform decoded into stand-in characters.
        Assert.False(StoryDocuments.TryReadEpisode("{\n \"EpisodeName\": \"caf\uFFFD\"\n}", "s1/e1/Data.txt", out _, out var error));
        Assert.Contains("not valid UTF-8 (line 2, position 21)", error!.Reason);
    }

    [Theory]
    [InlineData("""{"EpisodeName":"\uD83D\uDE00 \u00E9"}""", "\U0001F600 é")]
    [InlineData("""{"EpisodeName":"\\uDFAA"}""", "\\uDFAA")]
    public void Whole_pairs_and_escaped_backslashes_read_as_written(string json, string name)
    {
        Assert.True(StoryDocuments.TryReadEpisode(json, "e", out var episode, out var error), error?.Message);
        Assert.Equal(name, episode.EpisodeName);
    }
}
