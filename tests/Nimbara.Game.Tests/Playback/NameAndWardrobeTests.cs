namespace Nimbara.Game.Tests.Playback;

public class NameAndWardrobeTests
{
    [Theory]
    [InlineData("Hi MAYA, maya!", "Maya", "zoë", "Hi zoë, zoë!")]
    [InlineData("Hi Maya.", "Maya", "$1 (.*)", "Hi $1 (.*).")]     // names are plain text, not patterns
    [InlineData("Hi Maya.", "", "Zoe", "Hi Maya.")]
    public void Player_name_replaces_the_character_name_in_any_case(string text, string oldName, string newName, string expected) =>
        Assert.Equal(expected, NameReplacement.Apply(text, oldName, newName));

    [Theory]
    [InlineData("", 3, 0)]      // empty text is expression 0, not the scene default
    [InlineData("-1", 3, 2)]    // an explicit negative takes the scene default
    [InlineData("7", 3, 0)]     // beyond the list: the first item
    [InlineData("1", 3, 1)]
    public void Secondary_speaker_positions(string text, int count, int expected) =>
        Assert.Equal(expected, WardrobeIndex.Secondary(text, count, () => 2));

    [Fact]
    public void Scene_default_beyond_the_list_also_falls_back_to_the_first() =>
        Assert.Equal(0, WardrobeIndex.Secondary("-1", 3, () => 5));

    [Theory]
    [InlineData(-3, 4, 0)]
    [InlineData(9, 4, 0)]
    [InlineData(2, 4, 2)]
    [InlineData(0, 0, -1)]
    public void First_or_default(int index, int count, int expected) =>
        Assert.Equal(expected, WardrobeIndex.FirstOrDefault(index, count));
}
