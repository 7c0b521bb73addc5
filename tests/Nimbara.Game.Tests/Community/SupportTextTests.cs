/*
 * Pins two text rules of support messages: ToUTF32FromPair for emoji written out as escapes, and
 * Clean for what is typed into the single-message form.
 */
namespace Nimbara.Game.Tests.Community;

public sealed class SupportTextTests
{
    /// <summary>
    /// Only a high half directly followed by a complete low half is converted; reversed, lone or
    /// cut-off halves stay as text.
    /// </summary>
    [Theory]
    [InlineData(@"Hi \ud83d\ude00", "Hi 😀")]
    [InlineData(@"\uD83D\uDE00glued", "😀glued")]
    [InlineData(@"two \ud83d\ude00\ud83c\udf89!", "two 😀🎉!")]
    [InlineData(@"lone \ud83d half", @"lone \ud83d half")]
    [InlineData(@"low first \ude00\ud83d", @"low first \ude00\ud83d")]
    [InlineData(@"plain \u0041 text", @"plain \u0041 text")]
    [InlineData(@"cut \ud83d\ude0", @"cut \ud83d\ude0")]
    [InlineData("already 😀", "already 😀")]
    public void Escaped_emoji_pairs_become_the_emoji_and_everything_else_stays(string input, string shown) =>
        Assert.Equal(shown, SupportText.ToUTF32FromPair(input));

    /// <summary>
    /// Stray angle brackets go too, and a tab vanishes while a line break becomes one space.
    /// </summary>
    [Theory]
    [InlineData("Здравствуйте, où est mon café ?", "Здравствуйте, où est mon café ?")]
    [InlineData("日本語 and émoji 😀 #1 (ok) - 50%!", "日本語 and émoji 😀 #1 (ok) - 50%!")]
    [InlineData("<b>bold</b> <color=red>red</color>", "bold red")]
    [InlineData("1 < 2, 3 > 2", "1  2, 3  2")]
    [InlineData("bell\u0007 and\ttab\r\nline", "bell andtab line")]
    [InlineData("\u0001\u0002", "")]
    public void The_single_message_form_keeps_every_script_and_drops_only_control_characters_and_markup(string typed, string kept) =>
        Assert.Equal(kept, SupportText.Clean(typed));
}
