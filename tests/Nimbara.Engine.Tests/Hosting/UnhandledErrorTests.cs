/*
 * Throws from game code at four points and checks what the runtime's UnhandledError event reports.
 * A component fails in Start, in Update or inside a routine, according to a string that the scene
 * callback sets after adding it; the fourth case fails in a button's click listener and needs a
 * tap to set it off. The handler collects the reports, and the test reads the first one.
 */
using System.Collections;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Tests.Hosting;

public class UnhandledErrorTests
{
    private sealed class Breaks : Component
    {
        public string How = "";
        protected internal override void Start()
        {
            if (How == "start") throw new InvalidOperationException("boom");
            if (How == "routine") StartRoutine(Body());
        }
        protected internal override void Update()
        {
            if (How == "update") throw new InvalidOperationException("boom");
        }
        private IEnumerator Body()
        {
            // Waiting a frame first makes the throw come from a later routine pass, not from
            // inside the StartRoutine call in Start.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData("start", true)]
    [InlineData("update", true)]
    [InlineData("routine", true)]
    [InlineData("listener", false)]
    public void Failing_game_code_is_told_to_its_runtime_with_its_component_when_known(string how, bool sourceKnown)
    {
        var host = new HeadlessHost();
        var told = new List<(Exception Error, string What, Component? Source)>();
        host.Runtime.UnhandledError += (e, what, source) => told.Add((e, what, source));
        host.Runtime.RegisterScene("s", scene =>
        {
            var node = scene.CreateCanvas("Canvas");
            var breaks = node.AddComponent<Breaks>();
            breaks.How = how;
            if (how == "listener")
            {
                node.AddComponent<Image>();
                node.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            }
        });
        host.LoadScene("s");
        if (how == "listener") host.Tap("Canvas");
        host.RunFrames(3);

        var (error, _, source) = told[0];
        Assert.Equal("boom", error.Message);
        // In the listener case a Breaks component sits on the same node, yet it must not be named
        // as the source.
        Assert.Equal(sourceKnown, source is Breaks);
    }
}
