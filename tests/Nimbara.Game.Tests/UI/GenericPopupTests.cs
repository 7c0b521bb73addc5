/*
 * Checks popup boxes and an animated panel on a headless engine host: which buttons they show, in
 * what order callbacks run, and how they grow and shrink. Each constructor builds a host from a
 * new TestPlatform and makes its runtime the current one before a popup is shown. The tests then
 * move time with RunFrames and Advance, press buttons by node name or by method, and compare the
 * result. EngineRuntime.Current is static, so Dispose clears it, and the shared xUnit collection
 * keeps the two classes from running at the same time.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.UI;

[Collection(GameServicesCollection.Name)]
public sealed class GenericPopupTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// Holds what the callbacks noted, in the order they ran. xUnit creates a new instance per test
    /// case, so the list starts empty.
    /// </summary>
    private readonly List<string> _calls = [];

    public GenericPopupTests()
    {
        // The platform comes first because the host is built from its services, and the runtime
        // must be current before the first frame runs.
        var platform = new TestPlatform().Install();
        _host = new HeadlessHost(platform.Services);
        EngineRuntime.Current = _host.Runtime;
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        // ToArray copies the list of roots, so destroying one cannot disturb the loop that walks
        // them.
        foreach (var root in _host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        EngineRuntime.Current = null;
    }

    /// <summary>
    /// Reads as an empty list while there is no GenericPopup instance, so a test can count boxes
    /// without a null check.
    /// </summary>
    private static IReadOnlyList<Popup> Open => GenericPopup.Instance?.AllPopups ?? [];

    private Action Note(string name) => () => _calls.Add(name);

    /// <summary>
    /// An empty confirm text falls back to "Okay". Rows three and four differ in the cancel
    /// callback alone, and that switches the box from one button to two.
    /// </summary>
    [Theory]
    // confirm, cancel, with OnCancel, hide close → single shown, its label, two shown, close shown
    [InlineData("", "", false, false, true, "Okay", false, true)]
    [InlineData("Retry", "", false, false, true, "Retry", false, true)]
    [InlineData("Yes", "No", false, false, true, "Yes", false, true)]   // a cancel text without its callback: one button
    [InlineData("Yes", "No", true, false, false, "Yes", true, true)]
    [InlineData("Close", "", false, true, true, "Close", false, false)]
    public void The_buttons_shown_follow_the_texts_and_callbacks(string confirm, string cancel, bool withCancel, bool hideClose,
        bool singleShown, string singleLabel, bool twoShown, bool closeShown)
    {
        GenericPopup.Show("T", "D", confirm, null, cancel, withCancel ? Note("cancel") : null, Colors.Pink, null, hideClose);
        _host.RunFrames(1);
        var box = Assert.Single(Open);
        Assert.Equal((singleShown, twoShown, closeShown), (box.SingleButtonShown, box.TwoButtonsShown, box.CloseButtonShown));
        // Compares the nodes as well as the box's own flags, so a flag that changes without its
        // button being shown or hidden fails here.
        Assert.Equal(singleShown, _host.IsVisible("SingleButton"));
        Assert.Equal(twoShown, _host.IsVisible("Twobuttonref"));
        Assert.Equal(closeShown, _host.IsVisible("CloseButton"));
        // The two-button row also passes a label, which is not compared because its single button
        // is hidden.
        if (singleShown) Assert.Equal(singleLabel, _host.TextOf("SingleButton/Text"));
        Assert.Equal(("T", "D"), (_host.TextOf("Title"), _host.TextOf("Description")));
    }

    /// <summary>
    /// Two boxes are open, and each callback writes down how many remain when it runs. "confirm 0"
    /// therefore proves that both were gone before the callback started; closing after it would
    /// give "confirm 2".
    /// </summary>
    [Theory]
    [InlineData("Button1", "confirm")]
    [InlineData("Button2", "cancel")]
    [InlineData("CloseButton", "close")]
    public void Each_button_closes_every_box_before_its_callback(string button, string expected)
    {
        GenericPopup.Show("First", "");
        GenericPopup.Show("Q", "?", "Yes", () => _calls.Add("confirm " + Open.Count), "No", () => _calls.Add("cancel " + Open.Count),
            Colors.Pink, () => _calls.Add("close " + Open.Count));
        // 0.3 seconds outlasts the grow-in, so the panels have reached full size before the tap.
        _host.Advance(0.3);
        Assert.Equal(2, Open.Count);

        // Both boxes may hold a node of the same name. Taking the last active match aims at the
        // box opened later, whose callbacks do the noting.
        Assert.True(_host.Tap(_host.AllNodes().Last(n => n.Name == button && n.ActiveInHierarchy)));
        _host.RunFrames(1);
        Assert.Equal([expected + " 0"], _calls);
        Assert.Empty(Open);
        Assert.False(_host.IsVisible("Popup"));
    }

    /// <summary>
    /// Hiding the close button also switches Escape off: the box stays open and nothing is noted.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Escape_closes_the_box_only_when_its_close_button_is_shown(bool hideClose, bool closes)
    {
        GenericPopup.Show("A", "", "Ok", Note("confirm"), "", null, Colors.Pink, Note("close"), hideClose);
        _host.RunFrames(1);

        _host.Key(Engine.Input.Key.Escape);
        _host.RunFrames(1);

        Assert.Equal(closes ? ["close"] : [], _calls);
        Assert.Equal(closes ? 0 : 1, Open.Count);
    }

    [Fact]
    public void Without_a_cancel_text_the_close_button_cancels_and_a_hidden_close_moves_on_close_to_the_confirm_button()
    {
        // A cancel callback without a cancel text has no button of its own, so the close button
        // runs it first and the close callback second.
        GenericPopup.Show("A", "", "Ok", Note("confirm"), "", Note("cancel"), Colors.Pink, Note("close"));
        _host.RunFrames(1);
        Assert.Single(Open).PressCloseButton();
        Assert.Equal(["cancel", "close"], _calls);

        _calls.Clear();
        // With the close button hidden, the close callback moves to the single button and runs
        // after the confirm callback.
        GenericPopup.Show("B", "", "Ok", Note("confirm"), "", null, Colors.Pink, Note("close"), HideCloseBtn: true);
        Assert.Single(Open).PressSingleButton();
        Assert.Equal(["confirm", "close"], _calls);
    }

    [Fact]
    public void A_callback_may_open_the_next_box()
    {
        // Boxes close before the callback runs, so box "Two", opened inside it, is not swept away
        // together with "One".
        GenericPopup.Show("One", "", "Next", () => GenericPopup.Show("Two", ""));
        Assert.Single(Open).PressSingleButton();
        Assert.Equal("Two", Assert.Single(Open).Title);
        Assert.Same(Open[0], GenericPopup.Instance!.PrefabReference);
    }

    [Fact]
    public void Closing_with_no_box_does_nothing_and_the_panel_grows_in_over_a_fifth_of_a_second()
    {
        // No box has been shown yet, so this call must pass without an error.
        GenericPopup.ClosePopup();
        GenericPopup.Show("Grow", "");
        var panel = Assert.Single(Open).mainPanel!;
        Assert.Equal(Vector2.Zero, panel.Scale);
        // At 0.1 seconds the panel must be partly grown. The next step brings the total to 0.25,
        // past the end of the animation, where the scale must be exactly one.
        _host.Advance(0.1);
        Assert.InRange(panel.Scale.X, 0.01f, 0.99f);
        _host.Advance(0.15);
        Assert.Equal(Vector2.One, panel.Scale);
        GenericPopup.ClosePopup();
        // The second call finds the box already closed and must change nothing.
        GenericPopup.ClosePopup();
        Assert.Empty(Open);
    }
}

[Collection(GameServicesCollection.Name)]
public sealed class UIPopupTests : IDisposable
{
    private readonly HeadlessHost _host;

    public UIPopupTests()
    {
        _host = new HeadlessHost(new TestPlatform().Install().Services);
        EngineRuntime.Current = _host.Runtime;
    }

    /// <summary>
    /// Clears the runtime alone, since the test destroys the root it made.
    /// </summary>
    public void Dispose() => EngineRuntime.Current = null;

    [Fact]
    public void A_panel_fades_and_grows_in_then_shrinks_fades_and_hides_before_its_callback()
    {
        var root = _host.Runtime.PersistentScene.CreateCanvas("Finish");
        var container = root.CreateChild("Container");
        var background = container.CreateChild("Background").AddComponent<Nimbara.Engine.UI.CanvasGroup>();
        var content = container.CreateChild("Content");
        var panel = root.AddComponent<UIPopup>();
        panel.containerGO = container;
        panel.backgroundCG = background;
        panel.contentRT = content;
        // The container starts inactive, so finding it active afterwards proves that Show switched
        // it on.
        container.SetActive(false);

        panel.Show();
        Assert.True(container.ActiveSelf);
        // No time has passed since Show, so these are the starting values it sets itself:
        // transparent and scaled to nothing.
        Assert.Equal((0f, Vector2.Zero), (background.Alpha, content.Scale));
        _host.Advance(0.4);
        Assert.Equal((1f, Vector2.One), (background.Alpha, content.Scale));

        var done = new List<bool>();
        // The callback records whether the container is still active. A single false shows that it
        // ran once, and after the container was hidden.
        panel.Hide(() => done.Add(container.ActiveSelf));
        // At 0.15 seconds the panel is still closing, so the callback must not have run; by 0.4
        // seconds in total it must have.
        _host.Advance(0.15);
        Assert.Empty(done);
        Assert.True(container.ActiveSelf);
        _host.Advance(0.25);
        Assert.Equal([false], done);
        Assert.Equal(Vector2.Zero, content.Scale);
        root.Destroy();
    }
}
