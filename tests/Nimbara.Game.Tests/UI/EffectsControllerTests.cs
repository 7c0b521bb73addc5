/*
 * Checks the effects controller alone, through its two toggles, and then as the home page drives
 * it. Petals and stars are switched separately, and the shared renderer is on while at least one
 * of them is.
 */
using Nimbara.Engine;
using Nimbara.Game.Tests.Player;
using Nimbara.Game.Tests.Shell;

namespace Nimbara.Game.Tests.UI;

/// <summary>The particle layers: each toggle shows its layer, and the layer's picture is there exactly while one is on.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class EffectsControllerTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_picture_shows_while_petals_or_stars_do(bool petals, bool stars)
    {
        new TestPlatform().Install();
        // The controller lives in the current runtime's persistent scene, so a new runtime is set
        // before Instance is first used and cleared at the end.
        EngineRuntime.Current = new EngineRuntime();
        var effects = EffectsController.Instance;

        effects.TogglePetals(petals);
        effects.ToggleStars(stars);

        Assert.Equal(petals, effects.PetalsShown);
        Assert.Equal(stars, effects.StarsShown);
        Assert.Equal(petals || stars, effects.RendererShown);
        Assert.Same(EngineRuntime.Current.PersistentScene, effects.Node.Scene);
        EngineRuntime.Current = null;
    }

    [Fact]
    public void The_home_page_lets_petals_fall_and_puts_the_stars_away()
    {
        using var home = new HomeFixture();
        // Turned on first, so that finding the stars off later proves the page did it.
        EffectsController.Instance.ToggleStars(true);

        home.Open();
        home.Host.Advance(1);

        Assert.True(EffectsController.Instance.PetalsShown);
        Assert.False(EffectsController.Instance.StarsShown);
        // Petals never catch a tap meant for the page.
        home.AddList("All Stories", "a");
        // The list was added after the page had opened, so the scene is loaded again to show its
        // tile.
        home.Host.LoadScene(HomeScreen.SceneName);
        home.Host.RunFrames(2);
        Assert.True(home.Host.Tap("Story_a"));
    }
}
