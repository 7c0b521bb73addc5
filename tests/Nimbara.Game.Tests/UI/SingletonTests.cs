/*
 * Fixes the lifetimes of two singleton bases. A GenericSingletonClass instance lives in the
 * persistent scene, is made on first use if none exists, and outlasts scene changes. A
 * NonPersistantSingleton is found in the active scene, is not made on demand, and goes with that
 * scene. NewHost registers small "home" and "story" scenes, and the tests load them in turn and
 * compare what Instance returns.
 */
using Nimbara.Engine;
using Nimbara.Engine.Hosting;

namespace Nimbara.Game.Tests.UI;

public class SingletonTests
{
    private sealed class TestManager : GenericSingletonClass<TestManager>
    {
        public int Awakened;
        protected override void Awake()
        {
            base.Awake();
            // The base Awake destroys a surplus copy, and the rest of the method still runs after
            // that. Returning here keeps such a copy from doing the work of the real instance.
            if (IsDestroyed) return;
            Awakened++;
        }
    }

    private sealed class TestScreen : NonPersistantSingleton<TestScreen> { }

    /// <summary>A host with "home" and "story" scenes; each builds a screen, and "home" also holds a manager copy.</summary>
    private static HeadlessHost NewHost(bool managerInHome = true)
    {
        var host = new HeadlessHost();
        // The builder runs on each load of the scene, so going back to "home" creates a new screen
        // and a new manager copy.
        host.Runtime.RegisterScene("home", s =>
        {
            s.CreateRoot("HomeScreen").AddComponent<TestScreen>();
            // Left out when a test wants Instance to make the manager itself.
            if (managerInHome) s.CreateRoot("Manager").AddComponent<TestManager>();
        });
        host.Runtime.RegisterScene("story", s => s.CreateRoot("StoryScreen").AddComponent<TestScreen>());
        return host;
    }

    [Fact]
    public void PersistentInstanceSurvivesSceneChangesAndLaterCopiesDestroyThemselves()
    {
        var host = NewHost();
        host.LoadScene("home");
        var first = TestManager.Instance;
        Assert.Equal("Manager", first.Node.Name);
        // The manager was built in "home" but has moved to the persistent scene, which is why
        // loading "story" does not destroy it.
        Assert.True(first.Node.Scene!.IsPersistent);
        host.LoadScene("story");
        host.LoadScene("home"); // builds a second copy, which must remove itself
        Assert.Same(first, TestManager.Instance);
        Assert.False(first.IsDestroyed);
        // Inactive components are included, so a copy that was merely switched off would still be
        // counted.
        Assert.Single(host.Runtime.FindComponents<TestManager>(includeInactive: true));
        Assert.Null(host.Find("HomeScreen/Manager"));
        // The counter belongs to the first instance, so 1 means that the scene changes did not
        // wake it again.
        Assert.Equal(1, first.Awakened);
    }

    [Fact]
    public void PersistentInstanceIsMadeOnFirstUseOnANodeNamedAfterTheType()
    {
        var host = NewHost(managerInHome: false);
        host.LoadScene("home");
        // No scene holds a manager, so this first read creates one. The later reads must return
        // that same object.
        var made = TestManager.Instance;
        Assert.Equal(nameof(TestManager), made.Node.Name);
        Assert.Same(host.Runtime.PersistentScene, made.Node.Scene);
        Assert.Same(made, TestManager.Instance);
        host.LoadScene("story");
        Assert.Same(made, TestManager.Instance);
        Assert.Equal(1, made.Awakened);
    }

    [Fact]
    public void SceneInstanceIsFoundNeverMadeAndForgottenWithItsScene()
    {
        var host = NewHost();
        Assert.Null(TestScreen.Instance); // no scene yet, and none is made
        host.LoadScene("home");
        var home = TestScreen.Instance;
        Assert.Equal("HomeScreen", home!.Node.Name);
        host.LoadScene("story");
        // The old screen is destroyed with its scene, and Instance must then find the new scene's
        // screen and not return the dead one.
        Assert.True(home.IsDestroyed);
        Assert.Equal("StoryScreen", TestScreen.Instance!.Node.Name);
        // A second one in the same scene removes its object.
        var extra = host.Runtime.ActiveScene!.CreateRoot("Extra");
        // The first screen in a scene wins. The newcomer destroys its whole node, already while it
        // is being added.
        extra.AddComponent<TestScreen>();
        Assert.True(extra.IsDestroyed);
        Assert.Equal("StoryScreen", TestScreen.Instance!.Node.Name);
    }

    [Fact]
    public void AnInstanceLeftByAnotherRuntimeDoesNotCount()
    {
        var old = NewHost(managerInHome: false);
        old.LoadScene("home");
        // Reading Instance here creates a manager in the old runtime and leaves it in the static
        // field when the second host is built.
        var oldManager = TestManager.Instance;
        var host = NewHost(managerInHome: false);
        host.LoadScene("home");
        // The remembered manager belongs to another runtime, so Instance must make a new one for
        // the current host.
        Assert.NotSame(oldManager, TestManager.Instance);
        Assert.Same(host.Runtime, TestManager.Instance.Runtime);
        Assert.Same(host.Runtime, TestScreen.Instance!.Runtime);
    }

    [Fact]
    public void APersistentInstanceInsideAScreenLeavesTheScreenBehind()
    {
        var host = new HeadlessHost();
        // The manager sits on a child of the canvas. When it becomes persistent, its own node must
        // be detached, or the whole screen would be kept alive with it.
        host.Runtime.RegisterScene("home", s => s.CreateCanvas("HomeCanvas").CreateChild("Managers").AddComponent<TestManager>());
        host.Runtime.RegisterScene("story", _ => { });
        host.LoadScene("home");
        var manager = TestManager.Instance;
        Assert.Null(manager.Node.Parent);
        Assert.Same(host.Runtime.PersistentScene, manager.Node.Scene);
        host.LoadScene("story");
        Assert.Null(host.Find("HomeCanvas"));
        Assert.False(manager.IsDestroyed);
    }
}
