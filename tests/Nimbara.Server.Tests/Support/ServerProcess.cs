/*
 * Starts the server as a separate process, learns its address from its output and stops it
 * abruptly or politely. StartAsync returns an instance only after the "site: " line has arrived,
 * so SiteRoot is known from then on. KillHard and TerminateAsync both wait for the process to end,
 * and Dispose calls KillHard, which only waits if the process is already gone.
 */
using System.Diagnostics;

namespace Nimbara.Server.Tests.Support;

/// <summary>The server executable run as a child process (dotnet nimbara-server.dll), so a test can kill it outright.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string siteRoot)
    {
        _process = process;
        SiteRoot = siteRoot;
    }

    public string SiteRoot { get; }

    public static async Task<ServerProcess> StartAsync(string contentFolder, string dataFolder, string? postgres)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "nimbara-server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the address has to be read from the output.
        foreach (var arg in new[] { dll, "--content", contentFolder, "--data", dataFolder, "--port", "0", "--samples", "false" })
        {
            start.ArgumentList.Add(arg);
        }

        if (postgres is not null)
        {
            start.ArgumentList.Add("--db");
            start.ArgumentList.Add(postgres);
        }

        var process = Process.Start(start)!;
        // Without this option the code awaiting the address could continue on the thread that
        // delivers output, and hold up further lines.
        var site = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream ends, hence the comparison with true.
            if (e.Data?.StartsWith("site: ", StringComparison.Ordinal) == true)
            {
                site.TrySetResult(e.Data["site: ".Length..].Trim());
            }
        };
        // The redirected error stream must be drained even though its text is dropped. A full pipe
        // would block the server.
        process.ErrorDataReceived += (_, _) => { };
        // An exit after the address was printed also comes here. TrySetException then does
        // nothing, because the first result stands.
        process.Exited += (_, _) => site.TrySetException(new InvalidOperationException("the server exited before printing its roots"));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var root = await site.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return new ServerProcess(process, root);
    }

    /// <summary>SIGKILL: no shutdown, no flush, nothing the process could do about it.</summary>
    public void KillHard()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: false);
        }

        _process.WaitForExit();
    }

    /// <summary>SIGTERM, as a service manager stops the server; returns the exit code.</summary>
    public async Task<int> TerminateAsync()
    {
        // Process.Kill sends SIGKILL on Unix, so SIGTERM goes through the kill command, which ties
        // this method to Unix-like systems.
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }

        // A server that ignores the signal for 30 seconds fails the test with a TimeoutException.
        await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        return _process.ExitCode;
    }

    public void Dispose()
    {
        KillHard();
        _process.Dispose();
    }
}
