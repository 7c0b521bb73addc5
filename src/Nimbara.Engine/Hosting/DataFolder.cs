namespace Nimbara.Engine.Hosting;

/// <summary>Where a desktop keeps the game's persistent data: the XDG data home, or a folder given on the command line.</summary>
public static class DataFolder
{
    public const string AppFolderName = "nimbara";

    /// <summary>
    /// <paramref name="explicitFolder"/> when given; otherwise <c>$XDG_DATA_HOME/nimbara</c>, falling back to
    /// <c>~/.local/share/nimbara</c> when the variable is unset or not absolute (relative values are ignored, as the
    /// XDG rules ask).
    /// </summary>
    public static string Resolve(string? explicitFolder, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
