using System.Diagnostics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform;

/// <summary>
/// The photo picker on a desktop: the desktop's own file chooser (zenity, or kdialog on KDE) limited to pictures, run
/// off the frame loop. The chosen file's bytes come back on the loop; cancelling, a missing chooser or an unreadable
/// or oversized file come back as null (the player simply keeps the picture they had).
/// </summary>
public sealed class DesktopPhotoPicker(Action<Action> post, Func<ProcessStartInfo, (int Exit, string Output)?>? run = null) : IPhotoPicker
{
    /// <summary>Larger files are refused: a profile picture is a few hundred kilobytes.</summary>
    public const long MaxBytes = 20L * 1024 * 1024;

    private readonly Func<ProcessStartInfo, (int Exit, string Output)?> _run = run ?? RunAndWait;

    public void Pick(Action<byte[]?> onPicked)
    {
        Task.Run(Choose).ContinueWith(t =>
        {
            var bytes = t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult() : null;
            post(() => onPicked(bytes));
        }, TaskScheduler.Default);
    }

    private byte[]? Choose()
    {
        foreach (var chooser in Choosers())
        {
            var result = _run(chooser);
            if (result is not { } r) continue; // this chooser is not installed; try the next
            if (r.Exit != 0) return null;      // the player cancelled
            var path = r.Output.Trim();
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length > MaxBytes) { EngineLog.Warning($"The chosen picture \"{path}\" is missing or too large."); return null; }
                return File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineLog.Warning($"The chosen picture could not be read: {e.Message}");
                return null;
            }
        }
        EngineLog.Warning("No file chooser is installed (zenity or kdialog); no picture can be picked.");
        return null;
    }

    private static IEnumerable<ProcessStartInfo> Choosers()
    {
        var zenity = new ProcessStartInfo("zenity");
        foreach (var a in new[] { "--file-selection", "--title=Choose a picture", "--file-filter=Pictures | *.png *.jpg *.jpeg *.PNG *.JPG *.JPEG" })
            zenity.ArgumentList.Add(a);
        yield return zenity;
        var kdialog = new ProcessStartInfo("kdialog");
        foreach (var a in new[] { "--getopenfilename", ".", "image/png image/jpeg" }) kdialog.ArgumentList.Add(a);
        yield return kdialog;
    }

    /// <summary>Runs a chooser and waits for the player; null when the program is not there.</summary>
    private static (int Exit, string Output)? RunAndWait(ProcessStartInfo psi)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
