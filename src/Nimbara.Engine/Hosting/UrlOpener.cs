using System.Diagnostics;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// Opens web and mail addresses in the desktop's own handler (<c>xdg-open</c>). Addresses come from server settings,
/// so only absolute http, https and mailto addresses are handed on; anything else (a local file, a custom scheme
/// that could start a program) is refused and logged. The address is passed as one argument, never through a shell.
/// </summary>
public sealed class UrlOpener
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the process; tests pass a fake. The default starts it and does not wait.</param>
    public UrlOpener(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartDetached;

    public string Command { get; init; } = "xdg-open";

    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)
        && !url!.Any(char.IsControl);

    /// <summary>True when the address was handed to the desktop.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            EngineLog.Warning($"Refused to open \"{url}\": only http, https and mailto addresses are opened.");
            return false;
        }
        var psi = new ProcessStartInfo(Command) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        try { return _start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"Could not open \"{url}\" with {Command}: {e.Message}");
            return false;
        }
    }

    private static bool StartDetached(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        using var p = Process.Start(psi);
        return p is not null;
    }
}
