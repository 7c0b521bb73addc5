/*
 * Checks interface parts that are shown while scenes load or that outlive a scene. The constructor
 * registers a "loading" scene built by LoadingScreen.Build, loads it and runs one frame, so that
 * Loading.Instance exists when a test begins. LoadingSpinner and PersistentCanvas are reached
 * through their static instances. Dispose therefore destroys the persistent roots and clears the
 * current runtime, so that the next test does not inherit them.
 */
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.UI;

/// <summary>The loading screen, the busy spinner and the persistent layer's panels.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class PersistentLayerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly TestPlatform _platform;

    public PersistentLayerTests()
    {
        var platform = _platform = new TestPlatform().Install();
        _host = new HeadlessHost(platform.Services);
        EngineRuntime.Current = _host.Runtime;
        _host.Runtime.RegisterScene("loading", scene => LoadingScreen.Build(scene));
        _host.LoadScene("loading");
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        foreach (var root in _host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        EngineRuntime.Current = null;
    }

    /// <summary>
    /// Looked up at every use, and non-null because the constructor has already loaded the scene.
    /// </summary>
    private Loading Screen => Loading.Instance!;

    [Fact]
    public void Progress_reads_back_what_was_written_while_the_bar_glides_to_it()
    {
        // Progress is a fraction while progressBar holds a percentage, so 0.5 is stored as 50.
        // Both change at once; DrawnProgress is the value that trails behind.
        Screen.Progress = 0.5f;
        Assert.Equal(50f, Screen.progressBar);
        Assert.Equal(0.5f, Screen.Progress);

        _host.RunFrames(1);
        var early = Screen.DrawnProgress;
        _host.Advance(2);

        // After one frame the bar has left zero but is still short of 0.5, which rules out both a
        // jump and a standstill.
        Assert.InRange(early, 0.001f, 0.49f);
        Assert.Equal(0.5f, Screen.DrawnProgress, 3);
        // The fill is as wide as the drawn fraction of the bar: half of barWidth here.
        Assert.Equal(0.5f * Screen.barWidth, Screen.fillRt.Width, 1);
        // Values above one are clamped, so 3 reads back as 1.
        Screen.Progress = 3f;
        Assert.Equal(1f, Screen.Progress);
    }

    [Fact]
    public void The_parts_show_as_asked_and_the_spinner_turns_once_a_second()
    {
        Screen.CompnentsVisibility(logo: true, progress: false, version: true, disclaimer: false, spinner: true);
        Assert.True(_host.IsVisible("Logo"));
        Assert.False(_host.IsVisible("Progress"));
        Assert.False(_host.IsVisible("FooterDisclaimer"));

        // A quarter of a second gives a quarter turn, -90 degrees. One more full second must end
        // at the same angle, so the rotation wraps instead of running on to -450.
        _host.Advance(0.25);
        Assert.Equal(-90f, Screen.spinnerRt.Rotation, 0);
        _host.Advance(1.0);
        Assert.Equal(-90f, Screen.spinnerRt.Rotation, 0);

        Screen.Version = "1.2.3";
        Assert.True(_host.ShowsText("1.2.3"));
        Assert.False(_host.IsVisible("UpdatePanel"));
        Screen.ShowUpdatePopup();
        Assert.True(_host.IsVisible("UpdatePanel"));
        Assert.True(_host.Tap("UpdateButton"));
        Assert.Equal([AppData.Instance.StorePage], _platform.Device.OpenedUrls);
    }

    [Fact]
    public void Texts_follow_a_translation_applied_while_loading()
    {
        Assert.True(_host.ShowsText("Stories you dress, choose and live"));
        // The player's language is stored by name, while the translation table uses the code "fr",
        // so this also covers the mapping between them.
        PlayerData.Language = "French";
        Assert.True(Translations.Fetch("""{"translations":[{"key":"LoadingTagline","locale":[{"lang":"fr","txt":"Des histoires à vivre"}]}]}"""));

        Screen.UpdateTexts();

        Assert.True(_host.ShowsText("Des histoires à vivre"));
        // Translations are held statically and outlive this test, hence the closing fetch of an
        // empty table.
        Translations.Fetch("""{"translations":[]}""");
    }

    [Fact]
    public void The_spinner_finishes_its_turn_before_it_hides()
    {
        LoadingSpinner.Show();
        // Half a turn after 0.75 seconds means 1.5 seconds for a whole one. Hide is called
        // halfway, so the spinner is still shown at 1.25 seconds and gone at 1.55.
        _host.Advance(0.75);
        Assert.Equal(-180f, LoadingSpinner.Instance.Ring.Rotation, 0);

        LoadingSpinner.Hide();
        _host.Advance(0.5);
        Assert.True(LoadingSpinner.Instance.IsShown);
        _host.Advance(0.3);
        Assert.False(LoadingSpinner.Instance.IsShown);

        // Shown again, it starts upright, and it stays across a change of screen.
        LoadingSpinner.Show();
        Assert.Equal(0f, LoadingSpinner.Instance.Ring.Rotation);
        _host.LoadScene("loading");
        _host.RunFrames(1);
        Assert.True(LoadingSpinner.Instance.IsShown);
    }

    [Fact]
    public void A_contact_popup_opened_under_another_panel_stays_beneath_it()
    {
        var layer = PersistentCanvas.Instance;
        // Empty builders are enough, because the test looks at the order of the panel nodes and
        // not at their content.
        layer.loyaltyPanelPrefab = _ => { };
        layer.contactPopupPrefab = _ => { };
        layer.ShowLoyaltyPanel();

        layer.ShowContactPopup();

        // Later children lie on top. The contact popup was opened second yet must come first in
        // the list, beneath the loyalty panel.
        Assert.Equal(["ContactPopup", "LoyaltyPanel"], layer.Node.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_story_finish_popup_calls_back_and_goes_when_closed_and_without_one_the_caller_goes_on()
    {
        var layer = PersistentCanvas.Instance;
        var closed = 0;
        layer.ShowStoryFinishPopup(() => closed++);
        // No popup builder is set, so the layer runs the callback at once and the caller is not
        // left waiting.
        Assert.Equal(1, closed);

        Action? close = null;
        // The builder keeps the close action that the layer hands it. Calling it later plays the
        // part of the player closing the popup, which must run the callback and remove the node.
        layer.storyFinishPopupPrefab = (_, onClose) => close = onClose;
        layer.ShowStoryFinishPopup(() => closed++);
        Assert.NotNull(layer.Node.Find("StoryFinishPopup"));
        close!();
        Assert.Equal(2, closed);
        Assert.Null(layer.Node.Find("StoryFinishPopup"));
    }
}
