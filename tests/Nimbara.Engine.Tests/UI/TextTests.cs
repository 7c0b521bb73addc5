using System.Numerics;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Writes each span as text, style, colour and size, as in "b:Bold:-:10", with "-" for no
    /// colour set. Colour parts are rounded to two decimals, so a hex alpha of 80 (128 / 255) reads
    /// 0.5.
    /// </summary>
    private static string Describe(IEnumerable<TextSpan> spans) => string.Join(" | ", spans.Select(s =>
        $"{s.Text}:{s.Look.Style}:{(s.Look.Color is { } c ? $"{c.R:0.##},{c.G:0.##},{c.B:0.##},{c.A:0.##}" : "-")}:{s.Look.FontSize}"));

    [Theory]
    [InlineData("plain", "plain:Normal:-:10")]
    [InlineData("a<b>b</b>c", "a:Normal:-:10 | b:Bold:-:10 | c:Normal:-:10")]
    [InlineData("<b><i>x</i></b>", "x:Bold, Italic:-:10")]
    [InlineData("<color=#ff000080>r</color>", "r:Normal:1,0,0,0.5:10")]
    [InlineData("<color=red>r<color=#00ff00>g</color>r</color>", "r:Normal:1,0,0,1:10 | g:Normal:0,1,0,1:10 | r:Normal:1,0,0,1:10")]
    [InlineData("<size=20>big</size>small", "big:Normal:-:20 | small:Normal:-:10")]
    [InlineData("<B>caps</B>", "caps:Bold:-:10")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0:Normal:-:10")]
    [InlineData("<u>x</u>", "<u>x</u>:Normal:-:10")]
    [InlineData("<color=nope>x</color>", "<color=nope>x:Normal:-:10")]
    [InlineData("<size=-3>x", "<size=-3>x:Normal:-:10")]
    [InlineData("<b>open", "open:Bold:-:10")]
    [InlineData("stray</b>close", "stray:Normal:-:10 | close:Normal:-:10")]
    public void RichTagsBecomeLooksAndAnythingElseStaysText(string input, string expected)
    {
        // A tag that is unknown or has an invalid value stays in the text. A known closing tag
        // with nothing to close vanishes but still splits the text into two spans.
        Assert.Equal(expected, Describe(RichText.Parse(input, new TextLook(FontStyle.Normal, null, 10))));
    }

    // The fixed-width measurer makes a character 5 units wide at font size 10.
    [Theory]
    [InlineData("hello world again", 50f, new[] { "hello", "world", "again" })]
    [InlineData("hello world again", 54f, new[] { "hello", "world", "again" })]
    [InlineData("hello world again", 55f, new[] { "hello world", "again" })]
    [InlineData("hi you all", 45f, new[] { "hi you", "all" })]
    [InlineData("abcdefghijklmnop", 50f, new[] { "abcdefghij", "klmnop" })]
    [InlineData("one\ntwo\n\nfour", 1000f, new[] { "one", "two", "", "four" })]
    [InlineData("a <b>bold</b>word next", 45f, new[] { "a", "boldword", "next" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("ab😀cd", 15f, new[] { "ab", "😀c", "d" })]
    public void WrapsAtSpacesAndCutsOnlyWordsTooLongForALine(string content, float width, string[] lines)
    {
        var s = new TestScreen();
        var node = s.Place("T", 0, 0, width, 100);
        var text = node.AddComponent<Text>();
        text.FontSize = 10; text.Content = content;
        // "hello world" needs 11 × 5 = 55, so it fits at 55 and breaks at 54. A change of style
        // inside a word is no place to break, which keeps "boldword" together. A surrogate pair
        // counts as two characters and is not cut: at 15 wide, "ab" plus the emoji would need 20,
        // so the emoji moves to the next line.
        Assert.Equal(lines, text.Layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToArray());
        // Line ranges index the text as read, so fields can place a caret.
        foreach (var l in text.Layout.Lines)
            Assert.Equal(string.Concat(l.Runs.Select(r => r.Text)), text.PlainText.Substring(l.Start, l.Length));
    }

    [Fact]
    public void PreferredSizeIsTheLongestLineAndTheWrappedHeight()
    {
        var s = new TestScreen();
        var text = s.Place("T", 0, 0, 50, 10).AddComponent<Text>();
        text.FontSize = 10;
        text.Content = "abcd <size=20>xy</size>\nz";
        // Unwrapped: "abcd " is 25 wide, "xy" at size 20 is 20: 45; lines are 24 and 12 tall.
        Assert.Equal(45f, text.PreferredWidth, 3);
        Assert.Equal(36f, text.PreferredHeight, 3);
        // At 30 wide, "abcd" (20) and "xy" (20) no longer share a line, so the height becomes
        // three lines, the middle one at double size.
        s.Canvas.Find("T")!.SizeDelta = new Vector2(30, 10);
        Assert.Equal(12f + 24f + 12f, text.PreferredHeight, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 56f)]
    [InlineData(TextAnchor.LowerRight, 80f, 12f)]
    public void AlignmentPlacesTheRunsInTheRectangle(TextAnchor alignment, float x, float top)
    {
        var s = new TestScreen();
        var node = s.Place("T", 0, 0, 100, 100);
        var text = node.AddComponent<Text>();
        // The colour tag splits one line into two runs of 10 each. Alignment must move the line as
        // a whole: centred, it starts at (100 - 20) / 2 = 40, with its top at 50 + 6 = 56.
        text.FontSize = 10; text.Content = "<color=#0000ff>ab</color>cd"; text.Alignment = alignment;
        s.Host.RunFrames();
        var runs = s.Host.LastFrame.Commands.OfType<DrawText>().ToList();
        Assert.Equal(["ab", "cd"], runs.Select(r => r.Text));
        Assert.Equal(new Vector2(x, top), runs[0].Origin);
        Assert.Equal(new Vector2(x + 10, top), runs[1].Origin);
        Assert.Equal(new Color(0, 0, 1), runs[0].Color);
        Assert.Equal(Color.White, runs[1].Color);
    }

    [Theory]
    [InlineData(-1, "ab|cd")]
    [InlineData(3, "ab|c")]
    [InlineData(0, "")]
    [InlineData(4, "ab|c")]
    public void MaxVisibleCharactersRevealsTheTextInOrder(int max, string expected)
    {
        var s = new TestScreen();
        var text = s.Place("T", 0, 0, 500, 100).AddComponent<Text>();
        // With a limit of 4, the text ends in a two-unit emoji and the limit falls between its
        // halves, so the emoji is held back whole and only "ab" and "c" appear. -1 shows
        // everything and 0 draws nothing.
        text.Content = max == 4 ? "<b>ab</b>c😀" : "<b>ab</b>cd"; text.MaxVisibleCharacters = max;
        s.Host.RunFrames();
        Assert.Equal(expected, string.Join("|", s.Host.LastFrame.Commands.OfType<DrawText>().Select(r => r.Text)));
    }

    [Fact]
    public void TextsOutsideTheirViewportAreNotDrawnButLinesOverflowingIntoItAre()
    {
        var s = new TestScreen();
        var view = s.Place("View", 0, 0, 400, 300);
        view.AddComponent<RectMask>();
        void Label(string name, float y, string content)
        {
            var text = TestScreen.Place(view, name, 0, y, 400, 10).AddComponent<Text>();
            text.FontSize = 10;
            text.Content = content;
        }
        Label("Inside", 100, "seen");
        Label("Below", -400, "gone");
        // The rectangle sits above the view; its second and third lines overflow down into it.
        Label("Overflow", 305, "a\nb\nc");

        s.Host.RunFrames();

        // The overflowing text starts at y = 315 and its lines are 12 tall, so the second spans
        // 303 to 291 and crosses the view's top edge at 300. Once any part reaches the view the
        // whole text is drawn, including "a", which lies above it.
        Assert.Equal(["seen", "a", "b", "c"], s.Host.LastFrame.Commands.OfType<DrawText>().Select(t => t.Text));
    }
}
