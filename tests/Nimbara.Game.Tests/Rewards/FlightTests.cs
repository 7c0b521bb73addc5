/*
 * Checks the gem flight and the petal effect on a headless host. The flight test steps time until
 * the completion callback runs, then lets more time pass to prove that it ran just once and that
 * nothing is left in the air.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Rewards;

/// <summary>Gems flying to their counter: at most ten, one completion when the last arrives, none waiting for nothing.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class FlightTests : HeadlessGameTest
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    [InlineData(25, 10)]
    public void A_flight_flies_at_most_ten_and_completes_once_when_the_last_has_arrived(int asked, int flown)
    {
        var effects = EffectsController.Instance;
        var from = Host.Runtime.PersistentScene.CreateRoot("From");
        var done = 0;
        // The counter is compared as a difference, so flights made earlier cannot disturb the
        // result.
        var before = effects.ItemsFlown;
        effects.GemsAt(from, new Vector2(900, 1700), asked, () => done++);
        if (flown == 0)
        {
            // With zero or fewer gems, completion comes inside the call itself, so a caller
            // waiting on it is not left hanging.
            Assert.Equal(1, done);
            return;
        }
        Assert.Equal(0, done);
        // Allows at most 200 steps of 0.02 seconds, or 4 seconds, and stops on the step where the
        // flight completes.
        for (var t = 0; t < 200 && done == 0; t++) Host.Advance(0.02);
        Assert.Equal(1, done);
        Assert.Equal(flown, effects.ItemsFlown - before);
        Host.Advance(3);
        Assert.Equal(1, done);
        Assert.Equal(0, effects.ItemsInFlight);
    }

    [Fact]
    public void Petals_follow_their_flag()
    {
        var effects = EffectsController.Instance;
        effects.TogglePetals(true);
        Assert.True(effects.PetalsShown && effects.RendererShown);
        effects.TogglePetals(false);
        Assert.False(effects.PetalsShown || effects.RendererShown);
    }
}
