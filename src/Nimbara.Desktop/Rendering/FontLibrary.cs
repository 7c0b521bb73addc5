using System.Diagnostics;
using FontStashSharp;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;

namespace Nimbara.Desktop.Rendering;

/// <summary>
/// The four faces of the text font (regular, bold, italic, bold italic), loaded at run time from TrueType files.
/// Files come from the --font option or NIMBARA_FONT (the regular face; the others are looked for beside it), else
/// from fontconfig (<c>fc-match</c>), else from the usual DejaVu location. A face that is missing falls back to
/// the regular one; with no font at all text is not drawn but the game runs.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<FontStyle, FontSystem> _faces = [];

    public FontLibrary(string? regularFile = null)
    {
        var files = Locate(regularFile ?? Environment.GetEnvironmentVariable("NIMBARA_FONT"));
        foreach (var (style, file) in files)
        {
            if (file is null || !File.Exists(file)) continue;
            var system = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
            system.AddFont(File.ReadAllBytes(file));
            _faces[style] = system;
            FaceFiles[style] = file;
        }
        if (!_faces.ContainsKey(FontStyle.Normal))
            EngineLog.Error("No font was found (install fonts-dejavu-core or pass --font FILE); text will not be drawn.");
    }

    public Dictionary<FontStyle, string> FaceFiles { get; } = [];
    public bool HasFont => _faces.ContainsKey(FontStyle.Normal);

    /// <summary>The face for a style, falling back to bold or italic alone, then to regular; null with no font.</summary>
    public FontSystem? Face(FontStyle style) =>
        _faces.GetValueOrDefault(style) ?? _faces.GetValueOrDefault(style & FontStyle.Bold) ?? _faces.GetValueOrDefault(FontStyle.Normal);

    /// <summary>The font for a style at a size in pixels; sizes are whole pixels so glyph caches are shared.</summary>
    public DynamicSpriteFont? Font(FontStyle style, float pixelSize) => Face(style)?.GetFont(MathF.Max(1, MathF.Round(pixelSize)));

    public void Dispose()
    {
        foreach (var f in _faces.Values) f.Dispose();
        _faces.Clear();
    }

    private static readonly (FontStyle Style, string Pattern, string DejaVu)[] Styles =
    [
        (FontStyle.Normal, "DejaVu Sans:style=Book", "DejaVuSans.ttf"),
        (FontStyle.Bold, "DejaVu Sans:style=Bold", "DejaVuSans-Bold.ttf"),
        (FontStyle.Italic, "DejaVu Sans:style=Oblique", "DejaVuSans-Oblique.ttf"),
        (FontStyle.Bold | FontStyle.Italic, "DejaVu Sans:style=Bold Oblique", "DejaVuSans-BoldOblique.ttf"),
    ];

    private static List<(FontStyle, string?)> Locate(string? regularFile)
    {
        var found = new List<(FontStyle, string?)>();
        if (!string.IsNullOrWhiteSpace(regularFile))
        {
            // Beside a given file, the other faces follow the common "-Bold", "-Italic", "-BoldItalic" naming.
            var dir = Path.GetDirectoryName(Path.GetFullPath(regularFile)) ?? ".";
            var stem = Path.GetFileNameWithoutExtension(regularFile);
            var ext = Path.GetExtension(regularFile);
            string? Beside(params string[] suffixes) => suffixes.Select(s => Path.Combine(dir, stem + s + ext)).FirstOrDefault(File.Exists);
            found.Add((FontStyle.Normal, regularFile));
            found.Add((FontStyle.Bold, Beside("-Bold")));
            found.Add((FontStyle.Italic, Beside("-Italic", "-Oblique")));
            found.Add((FontStyle.Bold | FontStyle.Italic, Beside("-BoldItalic", "-BoldOblique")));
            return found;
        }
        foreach (var (style, pattern, dejaVu) in Styles)
        {
            var file = FcMatch(pattern);
            // fc-match answers with its best guess whatever is installed; only a DejaVu answer is the face we asked for.
            if (file is null || !Path.GetFileName(file).StartsWith("DejaVuSans", StringComparison.Ordinal))
                file = Path.Combine("/usr/share/fonts/truetype/dejavu", dejaVu);
            found.Add((style, File.Exists(file) ? file : null));
        }
        return found;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
