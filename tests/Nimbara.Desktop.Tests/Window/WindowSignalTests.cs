/*
 * Starts the game without a scene option, waits until it reports ready, sends SIGTERM and turns
 * the outcome into the script's exit code.
 */
namespace Nimbara.Desktop.Tests.Window;

[Collection(WindowRun.Collection)]
public sealed class WindowSignalTests
{
    /// <summary>With its own backend running in-process, the game still ends on SIGTERM, as `kill` expects.</summary>
    [WindowFact]
    public void The_game_with_its_embedded_backend_ends_on_sigterm()
    {
        using var run = new WindowRun();
        // Waits up to about 30 s for readiness (exit 2 if it never comes), then 10 s for the end
        // (exit 3); kill -0 only asks whether the process still exists.
        const string script = """
            $NIMBARA --ready-file $READY &
            pid=$!
            for i in $(seq 1 300); do [ -f $READY ] && break; sleep 0.1; done
            [ -f $READY ] || exit 2
            kill -TERM $pid
            for i in $(seq 1 100); do kill -0 $pid 2>/dev/null || exit 0; sleep 0.1; done
            kill -KILL $pid
            exit 3
            """;
        Assert.True(run.RunScript(script, 90) == 0, $"the game did not end on SIGTERM; output:\n{run.Output}");
        Assert.Contains("embedded server at", run.Output);
    }
}
