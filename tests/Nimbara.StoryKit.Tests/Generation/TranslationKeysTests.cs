using System.Text.Json;
using System.Text.RegularExpressions;

namespace Nimbara.StoryKit.Tests.Generation;

/// <summary>
/// Every interface text the game's code looks up is in the sample's "locale.json" in all six languages, so a screen
/// never shows its English default to a player who chose another language. The keys are read from the code itself.
/// </summary>
[Collection(GeneratedLibraryCollection.Name)]
public partial class TranslationKeysTests(GeneratedLibrary library)
{
    private static readonly string[] Languages = ["de", "en", "es", "fr", "pt", "ru"];

    // A lookup through a screen's services or the table itself, and a localized element given its key: directly
    // or through the loading screen's helper (parent, node name, key, default).
    [GeneratedRegex("""(?:\bTranslate|\bTranslations\.Get)\(\s*"(?<key>[^"]+)"|\.key\s*=\s*"(?<key>[^"]+)"|\bLocalized\([^,()]+,\s*"[^"]*",\s*"(?<key>[^"]+)"\s*,""")]
    private static partial Regex KeyUse();

    /// <summary>The folder of the solution, found upwards from the test's own folder.</summary>
    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nimbara.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("the solution folder is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Each key the game's code uses, with the first place that uses it.</summary>
    private static Dictionary<string, string> KeysInCode()
    {
        var root = SourceRoot();
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var project in new[] { "src/Nimbara.Game", "src/Nimbara.Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                foreach (Match m in KeyUse().Matches(text))
                    keys.TryAdd(m.Groups["key"].Value, $"{Path.GetRelativePath(root, file)}:{text[..m.Index].Count(c => c == '\n') + 1}");
            }
        return keys;
    }

    [Fact]
    public void TheScanFindsKeysOfEveryKindOfLookup()
    {
        var keys = KeysInCode();
        // One key of each kind of use, so a change in how the code looks texts up cannot make the scan go blind.
        Assert.Contains("Txt.KeepThisLook", keys.Keys);   // a screen's Translate
        Assert.Contains("Support", keys.Keys);            // the table's Get
        Assert.Contains("UpdateTitle", keys.Keys);        // a localized element of the loading screen
    }

    [Fact]
    public void EveryKeyTheCodeUsesIsTranslatedInSixLanguages()
    {
        var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(library.Dir, "uploads/locale.json"))).RootElement.GetProperty("translations")
            .EnumerateArray().ToDictionary(t => t.GetProperty("key").GetString()!,
                t => t.GetProperty("locale").EnumerateArray().Where(l => l.GetProperty("txt").GetString()!.Trim().Length > 0)
                    .Select(l => l.GetProperty("lang").GetString()!).ToHashSet());

        var missing = KeysInCode()
            .Where(k => !table.TryGetValue(k.Key, out var langs) || !Languages.All(langs.Contains))
            .Select(k => $"{k.Key} (used at {k.Value})").ToList();
        Assert.True(missing.Count == 0, "not translated in all six languages:\n" + string.Join("\n", missing));
    }
}
