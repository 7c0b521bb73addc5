/*
 * Checks what the desktop host learns from its surroundings: the player's language, the
 * installation id, the data folder, and which addresses may be opened outside the game.
 * Environment variables and process starts reach the code as delegates, so the tests answer from a
 * dictionary or capture the start request, and neither the machine's locale nor a browser is
 * involved. The id tests go through an IFileStore, either a real one on a temporary folder or one
 * whose reads and writes fail. xUnit builds a new instance for each case, so each has its own
 * folder, removed by Dispose.
 */
using System.Diagnostics;
using Nimbara.Engine.Hosting;

namespace Nimbara.Desktop.Tests.Hosting;

public sealed class DeviceFactsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// LANGUAGE wins over LC_ALL, which wins over LANG. In "de_DE:en" the first entry of the list
    /// decides. "C" and "POSIX" name no language, so the search goes on: LC_ALL "C" with LANG
    /// "es_ES.UTF-8" gives Spanish. With nothing usable, or an unknown code such as "zz", the
    /// answer is English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "fr_FR.UTF-8", "French")]
    [InlineData("de_DE:en", null, "fr_FR.UTF-8", "German")]
    [InlineData(null, "pt_BR.utf8", null, "Portuguese")]
    [InlineData(null, "C", "es_ES.UTF-8", "Spanish")]
    [InlineData(null, "POSIX", null, "English")]
    [InlineData(null, null, null, "English")]
    [InlineData(null, null, "zz_ZZ", "English")]
    public void System_language_comes_from_the_locale_variables(string? language, string? lcAll, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LANG"] = lang };
        Assert.Equal(expected, DesktopDeviceInfo.LanguageFromEnvironment(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void The_installation_id_is_made_once_and_kept()
    {
        var files = new DiskFileStore(_dir.Path);
        var first = new DesktopDeviceInfo(files, () => default, () => { }, _ => { });
        // A second store on the same folder plays the part of the next start; the ids can match
        // only if the first one was written to disk.
        var second = new DesktopDeviceInfo(new DiskFileStore(_dir.Path), () => default, () => { }, _ => { });
        Assert.Equal(first.UniqueIdentifier, second.UniqueIdentifier);
        Assert.Matches("^[0-9a-f]{32}$", first.UniqueIdentifier);
        Assert.Equal("Desktop", first.Platform);
        Assert.True(first.MemorySizeMb > 0);

        // Text that is not a valid id is replaced by a new one and not handed out as it stands.
        files.WriteAllText(DesktopDeviceInfo.InstallationIdFile, "garbage");
        Assert.NotEqual(first.UniqueIdentifier, DesktopDeviceInfo.LoadOrCreateInstallationId(files));
    }

    /// <summary>
    /// Exists answers true so that the caller goes on to read and meets the exception; the writes
    /// fail too, so a new id cannot be stored either.
    /// </summary>
    private sealed class BrokenFiles : Nimbara.Engine.Platform.IFileStore
    {
        public string RootPath => "/nowhere";
        public bool Exists(string relativePath) => true;
        public byte[] ReadAllBytes(string relativePath) => throw new IOException("disk gone");
        public string ReadAllText(string relativePath) => throw new UnauthorizedAccessException("no read");
        public void WriteAllBytes(string relativePath, byte[] data) => throw new IOException("read-only");
        public void WriteAllText(string relativePath, string text) => throw new IOException("read-only");
        public void Delete(string relativePath) { }
        public void CreateDirectory(string relativePath) { }
        public void Move(string fromRelativePath, string toRelativePath) { }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_used_still_gives_an_id()
    {
        var id = DesktopDeviceInfo.LoadOrCreateInstallationId(new BrokenFiles());
        Assert.Matches("^[0-9a-f]{32}$", id);
    }

    /// <summary>
    /// An explicit option is used as given, with no "nimbara" added. A relative XDG_DATA_HOME is
    /// ignored, because it would make the folder depend on where the game was started.
    /// </summary>
    [Theory]
    [InlineData("/work/x", null, "/home/p", "/work/x")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/nimbara")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/nimbara")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/nimbara")]
    public void The_data_folder_follows_the_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(option, n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://127.0.0.1:5000/x", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("relative/page", false)]
    [InlineData("https://example.org/\nsecond", false)]
    public void Only_web_and_mail_addresses_are_handed_to_xdg_open(string url, bool opened)
    {
        // Stays null unless the opener calls the launcher, so a refused address is shown to start
        // no process at all.
        ProcessStartInfo? started = null;
        var opener = new UrlOpener(psi => { started = psi; return true; });
        Assert.Equal(opened, opener.Open(url));
        if (!opened) { Assert.Null(started); return; }
        Assert.Equal("xdg-open", started!.FileName);
        // The address travels as one list entry with no shell between, so characters such as "?"
        // and "&" need no quoting.
        Assert.Equal([url], started.ArgumentList);
        Assert.False(started.UseShellExecute);
    }
}
