/*
 * Drives a text input field through simulated taps, typing and key presses and checks its text,
 * caret, selection, events and drawing. The Field helper builds a screen with one field, a text
 * child and a placeholder, attaches listeners that write to a log, and runs frames so that the
 * layout exists before a test acts. A test usually taps "Name" to give the field focus, then hands
 * a script of steps to Run, then asserts on the field, the log or the last drawn frame. Focus has
 * to come first, because the typed text goes to the focused field.
 */
using System.Numerics;
using Nimbara.Engine.Input;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Builds a field 600 wide and 100 high with its left edge at x = 100. The optional setup runs
    /// before the initial text is stored, so content type, limit and line type are already in force
    /// at that point. The log holds one entry per event in the order raised, such as "change:Bob".
    /// </summary>
    private static (TestScreen s, InputField field, List<string> log) Field(Action<InputField>? setup = null, string initial = "")
    {
        var s = new TestScreen();
        var node = s.Place("Name", 100, 100, 600, 100);
        node.AddComponent<Image>();
        var textNode = node.CreateChild("Text"); textNode.Stretch();
        // Size 20 makes a character 10 units wide, and the pointer positions and scroll offsets in
        // the tests below are worked out from that.
        var text = textNode.AddComponent<Text>(); text.FontSize = 20;
        var placeholder = node.CreateChild("Placeholder"); placeholder.Stretch();
        placeholder.AddComponent<Text>().Content = "Enter your name";
        var field = node.AddComponent<InputField>();
        field.TextComponent = text; field.Placeholder = placeholder;
        setup?.Invoke(field);
        field.SetTextWithoutNotify(initial);
        // The log and its listeners come after the initial text, so a test's log starts empty.
        var log = new List<string>();
        field.OnValueChanged.AddListener(v => log.Add("change:" + v));
        field.OnEndEdit.AddListener(v => log.Add("end:" + v));
        field.OnSubmit.AddListener(v => log.Add("submit:" + v));
        s.Host.RunFrames();
        return (s, field, log);
    }

    /// <summary>Runs steps such as "type:abc", "key:Left", "key:Shift+Home", "tap:outside".</summary>
    private static void Run(TestScreen s, string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first colon separates verb from argument, so an argument may hold colons
            // itself. A step without a colon makes the range invalid and throws.
            var (verb, arg) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
            switch (verb)
            {
                // Steps are separated by spaces, so a typed space is written as "_", and a
                // backslash followed by "n" becomes a real line break.
                case "type": s.Host.Type(arg.Replace('_', ' ').Replace("\\n", "\n")); break;
                case "key":
                    var parts = arg.Split('+');
                    // The last part is the key and the parts before it are modifiers combined with
                    // OR: "Shift+Control+Right" gives Shift | Control with the key Right. A plain
                    // "Left" leaves the modifiers at None.
                    var mods = parts[..^1].Aggregate(KeyModifiers.None, (m, p) => m | Enum.Parse<KeyModifiers>(p));
                    s.Host.Key(Enum.Parse<Key>(parts[^1]), mods);
                    break;
                // The argument is not read: the tap lands at a fixed point well outside the field,
                // which spans x 100 to 700.
                case "tap": s.Host.TapAt(new Vector2(1000, 1800)); break;
            }
        }
    }

    [Theory]
    [InlineData("type:Hello", "Hello", 5)]
    [InlineData("type:Hello key:Backspace key:Left type:X", "HelXl", 4)]
    [InlineData("type:abc key:Home key:Delete", "bc", 0)]
    [InlineData("type:abcdef key:Shift+Left key:Shift+Left type:Z", "abcdZ", 5)]
    [InlineData("type:hello_world key:Shift+Home type:bye", "bye", 3)]
    [InlineData("type:abc key:Control+A key:Backspace", "", 0)]
    [InlineData("type:abc key:Shift+Left key:Left", "abc", 2)]
    [InlineData("type:ab\\ncd", "abcd", 4)]
    [InlineData("type:a\u0001b", "ab", 2)]
    [InlineData("type:😀x key:Left key:Left key:Delete", "x", 0)]
    [InlineData("type:one_two,_three key:Control+Left key:Control+Left", "one two, three", 4)]
    [InlineData("type:one_two key:Home key:Control+Right key:Shift+Control+Right type:X", "oneX", 4)]
    [InlineData("type:one_two__ key:Control+Backspace", "one ", 4)]
    public void EditingKeysChangeTheTextAndCaret(string script, string text, int caret)
    {
        // The field keeps its default line type, so a typed line break is dropped ("ab\ncd"
        // becomes "abcd"). Caret positions count UTF-16 units, but a surrogate pair is stepped
        // over and deleted as one: after "😀x" the caret is at 3, Left goes to 2, the next Left to
        // 0, and Delete removes both halves.
        var (s, field, _) = Field();
        s.Host.Tap("Name");
        Run(s, script);
        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Theory]
    [InlineData(true, 2, 5)]
    [InlineData(false, 8, 8)]
    public void DraggingOnAFocusedFieldSelectsAndOnAnUnfocusedOneDoesNot(bool focusedFirst, int from, int to)
    {
        var (s, field, _) = Field(initial: "abcdefgh");
        if (focusedFirst) s.Host.Tap("Name");
        // Characters are 10 wide from x = 100: drag from between "b" and "c" to between "e" and "f".
        s.Host.DragAt(new Vector2(121, 150), new Vector2(30, 0), seconds: 0.1f, steps: 3);
        // Unfocused, the press focuses the field with the caret at the end and the drag selects nothing.
        Assert.Equal((from, to), (field.SelectionStart, field.SelectionEnd));
    }

    [Theory]
    [InlineData("type:abc key:Enter type:defg key:Up", 3)]
    [InlineData("type:abc key:Enter type:d key:Up key:End", 3)]
    [InlineData("type:abc key:Enter type:defg key:Home", 4)]
    [InlineData("type:abc key:Enter type:defg key:Up key:Up", 0)]
    [InlineData("type:abc key:Enter type:defg key:Control+Home key:Down key:Down", 8)]
    [InlineData("type:ab key:Enter type:cdef key:Shift+Up type:X", 3)]
    public void MultiLineFieldsMoveTheCaretBetweenLines(string script, int caret)
    {
        // A vertical move keeps the column but stops at the end of a shorter line: in "abc\ndefg"
        // the caret is at column 4 of the second line, and Up lands on 3, the end of "abc".
        var (s, field, _) = Field(f => f.LineType = LineType.MultiLineNewline);
        s.Host.Tap("Name");
        Run(s, script);
        Assert.Equal(caret, field.CaretPosition);
        // Only the Shift+Up case ends this way. The selection there runs from 2, the end of "ab",
        // to 7, so typing X replaces the line break and the whole second line.
        if (script.EndsWith("type:X")) Assert.Equal("abX", field.Text);
    }

    [Theory]
    [InlineData(ContentType.Standard, 5, "type:abcdefgh", "abcde")]
    [InlineData(ContentType.Standard, 3, "type:ab type:😀", "ab")]
    [InlineData(ContentType.IntegerNumber, 0, "type:-12a3-4", "-1234")]
    [InlineData(ContentType.DecimalNumber, 0, "type:1.2.3", "1.23")]
    [InlineData(ContentType.Name, 0, "type:Ann-Marie_O'Neil1", "Ann-Marie O'Neil")]
    [InlineData(ContentType.Alphanumeric, 0, "type:a_b!c9", "abc9")]
    [InlineData(ContentType.Standard, -1, "type:Hi,_you!_#1.", "Hi, you 1.")]
    public void LimitsAndContentTypesKeepOutWhatDoesNotBelong(ContentType type, int limit, string script, string expected)
    {
        // A limit of -1 stands for a screen's own rule: letters, digits, spaces, "_", "." and ",".
        var (s, field, _) = Field(f =>
        {
            // A limit of 0 means no limit, which is why -1 is raised to 0. The limit counts UTF-16
            // units: with 3 allowed and "ab" present, the two-unit emoji does not fit and is left
            // out whole.
            f.ContentType = type; f.CharacterLimit = Math.Max(0, limit);
            if (limit < 0) f.AcceptCharacter = c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '.' or ',';
        });
        s.Host.Tap("Name");
        Run(s, script);
        Assert.Equal(expected, field.Text);
    }

    [Theory]
    [InlineData(LineType.SingleLine, "type:Bob key:Enter", "Bob", "change:Bob submit:Bob end:Bob", false)]
    [InlineData(LineType.MultiLineNewline, "type:a key:Enter type:b", "a\nb", "change:a change:a\n change:a\nb", true)]
    [InlineData(LineType.SingleLine, "type:Bob tap:outside", "Bob", "change:Bob end:Bob", false)]
    [InlineData(LineType.SingleLine, "type:Bob key:Escape", "Al", "change:AlBob change:Al end:Al", false)]
    public void EnterEscapeAndFocusLossEndTheEdit(LineType lineType, string script, string text, string events, bool stillFocused)
    {
        // Escape needs an earlier text to return to. Tapping puts the caret after "Al", so typing
        // gives "AlBob", and Escape restores "Al", raising a change before the end event.
        var initial = script.Contains("Escape") ? "Al" : "";
        var (s, field, log) = Field(f => f.LineType = lineType, initial);
        Assert.True(s.Host.Tap("Name"));
        Assert.True(field.IsFocused);
        Run(s, script);
        Assert.Equal(text, field.Text);
        // The order matters as well as the set: submit comes before end, and a typed step raises
        // one change for its whole string, not one per character.
        Assert.Equal(events, string.Join(" ", log));
        Assert.Equal(stillFocused, field.IsFocused);
    }

    [Fact]
    public void PlaceholderShowsWhileEmptyAndPasswordsAreMasked()
    {
        var (s, field, _) = Field(f => f.ContentType = ContentType.Password);
        Assert.True(s.Host.IsVisible("Placeholder"));
        s.Host.Tap("Name");
        s.Host.Type("secret");
        Assert.False(s.Host.IsVisible("Placeholder"));
        // Masking affects only the drawn text, one asterisk per character, while the field's own
        // Text keeps what was typed.
        Assert.Equal("******", s.Host.TextOf("Name/Text"));
        Assert.Equal("secret", field.Text);
    }

    [Fact]
    public void ASecondPressPlacesTheCaretAndTheCaretBlinks()
    {
        var (s, field, _) = Field(initial: "abcdef");
        s.Host.Tap("Name");
        Assert.Equal(6, field.CaretPosition);
        // Characters are 10 wide at size 20; the text starts at the field's left edge (x = 100).
        s.Host.TapAt(new Vector2(100 + 31, 150));
        Assert.Equal(3, field.CaretPosition);
        // Eight samples 0.3 s apart cover 2.4 s, and the caret must be seen both shown and hidden
        // among them. It is recognised as an untextured sprite about 3 units wide or less, which
        // rules out the field's own 600-wide image.
        var caretShown = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            s.Host.Advance(0.3);
            caretShown.Add(s.Host.LastFrame.Commands.OfType<Rendering.DrawSprite>().Any(d => d.Texture is null && d.Size.X <= 3.01f));
        }
        Assert.Contains(true, caretShown);
        Assert.Contains(false, caretShown);
    }

    [Theory]
    [InlineData("type:{80}", 200f)]
    [InlineData("type:{80} key:Home", 0f)]
    [InlineData("type:{80} key:Home key:End key:Backspace", 190f)]
    [InlineData("type:short", 0f)]
    public void ALongSingleLineSlidesToKeepTheCaretInView(string script, float offset)
    {
        // 600 wide at 10 units a character: 60 characters fit, 80 are typed.
        var (s, field, _) = Field();
        s.Host.Tap("Name");
        Run(s, script.Replace("{80}", string.Concat(Enumerable.Repeat("abcdefghij", 8))));
        // The offset is the text width less the field width when the caret is at the end: 800 -
        // 600 = 200, and after a Backspace 790 - 600 = 190. Home brings it back to 0, and text
        // that fits never slides.
        Assert.Equal(offset, field.TextComponent!.ScrollOffset, 2);
        var run = s.Host.LastFrame.Commands.OfType<Rendering.DrawText>().First();
        Assert.Equal(100 - offset, run.Origin.X, 2);
    }

    [Fact]
    public void ANonInteractableFieldTakesNoFocusOrText()
    {
        var (s, field, _) = Field(f => f.Interactable = false);
        s.Host.Tap("Name");
        s.Host.Type("x");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }
}
