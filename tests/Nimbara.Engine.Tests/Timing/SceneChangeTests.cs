/*
 * Loads one scene over another and checks that routines and tweens on the old scene's nodes end,
 * while those on a node in the persistent scene carry on. A counting routine and a tween run on
 * each side, with one tick before the change and two after.
 */
using System.Collections;
using Nimbara.Engine.Animation;

namespace Nimbara.Engine.Tests.Timing;

public class SceneChangeTests
{
    [Fact]
    public void ASceneChangeEndsTheOldScenesTweensAndRoutinesWhilePersistentOnesGoOn()
    {
        var rt = new EngineRuntime();
        RoutineHost? screen = null;
        rt.RegisterScene("home", s => screen = s.CreateRoot("Home").AddComponent<RoutineHost>());
        rt.RegisterScene("story", _ => { });
        rt.LoadScene("home");
        var keeper = rt.PersistentScene.CreateRoot("Keeper").AddComponent<RoutineHost>();
        var ticks = new Dictionary<RoutineHost, int> { [screen!] = 0, [keeper] = 0 };
        IEnumerator Count(RoutineHost h) { while (true) { ticks[h]++; yield return null; } }
        // Each counter's first step happens in this call, before any tick.
        screen!.StartRoutine(Count(screen));
        keeper.StartRoutine(Count(keeper));
        var oldTween = TweenRotation.To(screen.Node, 90, 1);
        var keptTween = TweenRotation.To(keeper.Node, 90, 1).SetEase(Ease.Linear);
        rt.Tick(0.1);
        rt.LoadScene("story");
        rt.Tick(0.1);
        rt.Tick(0.1);
        Assert.True(oldTween.IsKilled);
        // The old screen counts its start and one tick, the keeper its start and three ticks. The
        // keeper's tween has had 0.3 s of its 1 s, which is 27 of 90 degrees.
        Assert.Equal(2, ticks[screen]);
        Assert.Equal(4, ticks[keeper]);
        Assert.Equal(27f, keeper.Node.Rotation, 3);
        Assert.Equal(1, rt.Routines.Count);
        Assert.True(keptTween.IsActive);
    }
}
