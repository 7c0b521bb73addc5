using System.Globalization;

namespace Nimbara.StoryKit.Generation;

/// <summary>
/// The bookkeeping of a generated folder: the marker naming the generator version that finished it, and a lock
/// so that two processes (a server and a test, say) never generate into the same folder at once.
/// </summary>
internal static class LibraryFolder
{
    /// <summary>Written first, replaced by the version when the library is complete.</summary>
    public const string Incomplete = "incomplete";

    public const string LockFile = ".nimbara-samples.lock";

    public static string MarkerPath(string dir) => Path.Combine(dir, SampleLibrary.MarkerFile);

    /// <summary>Whether the folder was made by the generator (finished or not).</summary>
    public static bool IsOurs(string dir) => File.Exists(MarkerPath(dir));

    public static bool IsCurrent(string dir) =>
        IsOurs(dir) && File.ReadAllText(MarkerPath(dir)).Trim() == SampleLibrary.GeneratorVersion.ToString(CultureInfo.InvariantCulture);

    public static void Mark(string dir, string state)
    {
        Directory.CreateDirectory(dir);
        var temp = MarkerPath(dir) + ".tmp";
        File.WriteAllText(temp, state + "\n");
        File.Move(temp, MarkerPath(dir), overwrite: true);
    }

    /// <summary>Waits until no other process or thread generates into the folder, then holds it until disposed.</summary>
    public static IDisposable Lock(string dir, TimeSpan wait)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, LockFile);
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                // The file stays in place: deleting it on release would let a waiter lock a file no one else sees.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
    }
}
