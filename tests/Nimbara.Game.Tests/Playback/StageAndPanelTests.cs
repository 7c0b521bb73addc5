/*
 * Drives the character stage and the dialogue panel alone, on an empty canvas without a story.
 * Screen makes the canvas, each test adds one component to a child node, and Run advances the
 * clock in fixed frames so that animations can be caught halfway. What is checked is the order of
 * things: when a callback fires, where the node stands at that moment, and what happens when the
 * node is not active.
 */
using System.Numerics;
using Nimbara.Engine;

namespace Nimbara.Game.Tests.Playback;

public class StageAndPanelTests
{
    /// <summary>
    /// Reports the height it was given whatever its content, so the panel's growth depends on a
    /// known number and not on a font.
    /// </summary>
    private sealed class MeasuredText(float height) : IPanelText
    {
        public string Content { get; set; } = "";
        public float PreferredHeight { get; set; } = height;
    }

    private static (EngineRuntime rt, Node root) Screen()
    {
        var rt = new EngineRuntime();
        Node? root = null;
        rt.RegisterScene("t", s => root = s.CreateCanvas("Canvas"));
        rt.LoadScene("t");
        return (rt, root!);
    }

    /// <summary>
    /// Steps of 1/60 second: 0.1 seconds make 6 frames. The small margin keeps rounding in the
    /// running sum from adding a seventh.
    /// </summary>
    private static void Run(EngineRuntime rt, float seconds, float step = 1 / 60f)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += step) rt.Tick(step);
    }

    [Fact]
    public void Hide_while_showing_completes_the_show_at_once_then_slides_off()
    {
        var (rt, root) = Screen();
        var node = root.CreateChild("Stage");
        node.SetSize(new Vector2(800, 1400));
        var stage = node.AddComponent<StoryCharacter>();
        stage.direction = -1;
        // Puts the stage off screen without a single frame, at -400: to the left, as direction is
        // -1, by half of the 800 width.
        stage.HideAtOnce();
        Assert.Equal(new Vector2(-400, 0), node.AnchoredPosition);

        stage.Show();
        Run(rt, 0.1f);
        var hidden = false;
        stage.Hide(() => hidden = true);
        // The show was finished first: fully shown at its place, then the hide starts from there.
        Assert.Equal(new Vector2(-100, 0), node.AnchoredPosition);
        // The hide covers the 300 units from -100 to -400. It is still under way after 0.2 seconds
        // and over by 0.35, and only then may the callback fire.
        Run(rt, 0.2f);
        Assert.False(hidden);
        Run(rt, 0.15f);
        Assert.True(hidden);
        Assert.Equal(new Vector2(-400, 0), node.AnchoredPosition);
        Assert.Equal(0f, stage.Opacity);
    }

    [Fact]
    public void Layers_show_only_while_they_hold_a_picture_and_unset_all_keeps_the_hair()
    {
        var (_, root) = Screen();
        var stage = root.CreateChild("Stage").AddComponent<StoryCharacter>();
        var pic = new FakeTexture("hair");
        stage.SetHair(pic);
        stage.SetDress(new FakeTexture("dress"));
        stage.UnsetAll();
        Assert.False(stage.dressImg.Node.ActiveSelf);
        Assert.True(stage.hairImg.Node.ActiveSelf);
        // The same texture object is still there, so the hair was left alone and not loaded anew.
        Assert.Same(pic, stage.hairImg.Texture);
    }

    /// <summary>
    /// The padding comes to 100: 600 of text needs 700. With 50 of text the sum is 150, below the
    /// laid-out 427, so 427 stands.
    /// </summary>
    [Theory]
    [InlineData(50f, 427f)]   // a short line keeps the laid-out height
    [InlineData(600f, 700f)]  // a long one grows to its text plus the padding
    public void A_panel_grows_to_fit_its_text_and_reports_when_shown(float textHeight, float expected)
    {
        var (rt, root) = Screen();
        var node = root.CreateChild("Panel");
        node.SetSize(new Vector2(900, 427));
        var panel = node.AddComponent<DialoguePanel>();
        panel.dialogueTxt = new MeasuredText(textHeight);
        // Starts inactive, so Show has to activate the node itself.
        node.SetActive(false);

        var done = 0;
        panel.Show("Hello", "Maya", () => done++);
        Assert.True(panel.IsVisible);
        Assert.Equal("Hello", panel.ShownText);
        Run(rt, 0.3f);
        Assert.Equal(0, done); // one frame of layout comes first
        Run(rt, 0.05f);
        Assert.Equal(1, done);
        Assert.Equal(expected, node.Size.Y, 3);

        panel.Hide(null);
        Run(rt, 0.35f);
        Assert.False(panel.IsVisible);
        Assert.False(node.ActiveSelf);
        // Back to the laid-out height after hiding, even from 700, so a long line does not leave
        // the next one in an oversized panel.
        Assert.Equal(427f, node.Size.Y, 3);
    }

    [Fact]
    public void Hiding_a_panel_that_is_not_on_screen_reports_at_once()
    {
        var (_, root) = Screen();
        var node = root.CreateChild("Panel");
        var panel = node.AddComponent<DialoguePanel>();
        node.SetActive(false);
        var done = 0;
        // No frame is run here, so the callback has to fire inside Hide; a story waiting for it
        // would otherwise stand still.
        panel.Hide(() => done++);
        Assert.Equal(1, done);
        Assert.False(panel.IsVisible);
    }

    [Fact]
    public void An_animation_of_something_off_screen_ends_at_once_and_what_waits_goes_on()
    {
        var (_, root) = Screen();
        var stage = root.CreateChild("Stage").AddComponent<StoryCharacter>();
        stage.Node.SetActive(false);
        var hidden = false;
        stage.Hide(() => hidden = true);
        Assert.True(hidden);
        // Ending early still has to reach the end state: the opacity is 0 although nothing was
        // animated.
        Assert.Equal(0f, stage.Opacity);
    }
}
