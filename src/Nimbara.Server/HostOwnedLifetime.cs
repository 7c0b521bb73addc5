using Microsoft.Extensions.Hosting;

namespace Nimbara.Server;

/// <summary>
/// The server runs inside a process that owns its signals: the game's window or the standalone shell, each of which
/// stops the server itself. The web host's own console handling would swallow SIGTERM and Ctrl+C without stopping
/// anything (nobody awaits its shutdown), so a running game could not be ended with <c>kill</c>.
/// </summary>
internal sealed class HostOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
