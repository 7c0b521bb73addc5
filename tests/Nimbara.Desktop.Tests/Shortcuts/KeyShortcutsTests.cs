using Nimbara.Engine;
using Nimbara.Engine.Input;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara.Desktop.Tests.Shortcuts;

public sealed class KeyShortcutsTests
{
    private sealed class Reader : Component, IContinueTarget
    {
        public bool CanContinue { get; set; } = true;
        public int Continued;
        public void Continue() => Continued++;
    }

    private sealed class Popup : Component, ICloseTarget
    {
        public bool CanClose { get; set; } = true;
        public int Closed;
        /// <summary>
        /// Hiding its own node is what uncovers the next popup, so a second Escape can reach the
        /// one below.
        /// </summary>
        public void Close() { Closed++; Node.SetActive(false); }
    }

    private sealed class Field : Component, IFocusable
    {
        /// <summary>
        /// Records what reaches the field, to show that the key was delivered here and not merely
        /// dropped.
        /// </summary>
        public readonly List<KeyEvent> Keys = [];
        public void OnFocus() { }
        public void OnBlur() { }
        public void OnKey(KeyEvent e) => Keys.Add(e);
        public void OnTextInput(TextInputEvent e) { }
    }

    private readonly EngineRuntime _rt = new();
    private Reader _reader = null!;
    /// <summary>
    /// Filled in by the scene builder when the scene loads, hence the null-forgiving start values.
    /// </summary>
    private Popup _lower = null!, _upper = null!;

    public KeyShortcutsTests()
    {
        _rt.RegisterScene("s", scene =>
        {
            var root = scene.CreateRoot("Root");
            _reader = root.CreateChild("Story").AddComponent<Reader>();
            _lower = root.CreateChild("Settings").AddComponent<Popup>();
            // Added after Settings under the same parent, which makes it the upper of the two
            // popups.
            _upper = root.CreateChild("Message").AddComponent<Popup>();
        });
        // Loading has to come before the lines below, because the builder run by it assigns the
        // popups they hide.
        _rt.LoadScene("s");
        KeyShortcuts.Attach(_rt);
        _lower.Node.SetActive(false);
        _upper.Node.SetActive(false);
    }

    /// <summary>
    /// Queues key down and key up together, then runs a single frame that handles both; without the
    /// tick the events would stay in the queue.
    /// </summary>
    private void Press(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        _rt.EnqueueInput(new KeyEvent(key, true, mods));
        _rt.EnqueueInput(new KeyEvent(key, false, mods));
        _rt.Tick(1 / 60.0);
    }

    [Theory]
    [InlineData(Key.Space, 1)]
    [InlineData(Key.Enter, 1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, 0)]
    [InlineData(Key.A, 0)]
    public void Continue_keys_move_the_story_on(Key key, int expected)
    {
        Press(key);
        Assert.Equal(expected, _reader.Continued);
    }

    [Fact]
    public void Nothing_continues_when_the_screen_does_not_offer_it_or_a_modifier_is_held()
    {
        // The reader can still continue here, so only the held Control stops this press. The next
        // press has no modifier and is stopped by CanContinue alone.
        Press(Key.Space, KeyModifiers.Control);
        _reader.CanContinue = false;
        Press(Key.Space);
        Assert.Equal(0, _reader.Continued);
    }

    [Fact]
    public void Escape_closes_the_top_most_popup_first_and_an_open_popup_covers_the_story()
    {
        _lower.Node.SetActive(true);
        _upper.Node.SetActive(true);

        Press(Key.Space);
        Assert.Equal(0, _reader.Continued);

        Press(Key.Escape);
        Assert.Equal((0, 1), (_lower.Closed, _upper.Closed));
        Press(Key.Escape);
        Assert.Equal((1, 1), (_lower.Closed, _upper.Closed));
        Press(Key.Escape); // nothing left to close
        Assert.Equal((1, 1), (_lower.Closed, _upper.Closed));

        Press(Key.Space);
        Assert.Equal(1, _reader.Continued);
    }

    [Fact]
    public void A_focused_input_field_keeps_its_keys()
    {
        var field = _reader.Node.CreateChild("Name").AddComponent<Field>();
        _rt.Input.SetFocus(field);
        Press(Key.Space);
        Assert.Equal(0, _reader.Continued);
        Assert.Contains(new KeyEvent(Key.Space, true), field.Keys);
    }

    [Fact]
    public void A_faded_out_popup_does_not_stand_in_the_way()
    {
        _upper.Node.SetActive(true);
        // The popup's node stays active; only its group's zero alpha tells the shortcuts that it
        // covers nothing.
        _upper.Node.AddComponent<CanvasGroup>().Alpha = 0;
        Press(Key.Space);
        Assert.Equal(1, _reader.Continued);
    }
}
