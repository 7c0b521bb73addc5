using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Platform;

/// <summary>
/// Where the game's static helpers (player record, file cache, backend client) reach the platform.
/// The host sets <see cref="Services"/> once before the first scene loads; tests set it to fakes.
/// </summary>
public static class GameServices
{
    private static PlatformServices? _services;

    public static PlatformServices Services
    {
        get => _services ?? throw new InvalidOperationException("The platform services were not set up by the host.");
        set => _services = value;
    }

    public static bool IsReady => _services is not null;

    /// <summary>The running engine (frame loop, clock, scenes).</summary>
    public static EngineRuntime Runtime => EngineRuntime.Current ?? throw new InvalidOperationException("No engine is running.");
}
