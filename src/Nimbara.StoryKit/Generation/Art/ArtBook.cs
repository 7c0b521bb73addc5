/*
 * Collects the pictures that stories need, then draws and writes them in one go. AddStory turns a
 * story's plan into placements (a target path and a key) and jobs (a key with its size and drawing
 * action); nothing is drawn until Render, which must come after the adding. Render draws each key
 * once, in parallel, and then writes the result to every path placed under that key. Previews are
 * jobs without a placement, so they reach the contact sheet but no file.
 */
using System.Collections.Concurrent;
using SkiaSharp;
using Nimbara.StoryKit.Generation.Model;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Art;

/// <summary>
/// Every picture of the library as a job: where it goes (asset path without quality suffix) and how it is drawn.
/// Jobs with the same key are drawn once and written wherever they are used.
/// </summary>
public sealed class ArtBook
{
    /// <summary>
    /// Several entries may share a key; that is how one drawing lands at many paths.
    /// </summary>
    private readonly List<(string Path, string Key)> _placements = [];
    /// <summary>
    /// Layer is only passed on to the contact sheet; it does not change how Render draws or writes
    /// the picture.
    /// </summary>
    private readonly Dictionary<string, (int W, int H, Action<SKCanvas> Draw, bool Layer)> _jobs = new(StringComparer.Ordinal);

    /// <summary>Adds a picture at an asset path of the content root (under uploads/).</summary>
    public void Add(string path, string key, int width, int height, Action<SKCanvas> draw, bool layer = false) =>
        AddAt("uploads/" + path, key, width, height, draw, layer);

    /// <summary>Adds a picture at a path of the output folder.</summary>
    public void AddAt(string outputPath, string key, int width, int height, Action<SKCanvas> draw, bool layer = false)
    {
        _placements.Add((outputPath, key));
        // The first job under a key wins and later sizes and actions are ignored, so a key must
        // name everything that changes the picture.
        _jobs.TryAdd(key, (width, height, draw, layer));
    }

    public int PictureCount => _placements.Count;

    /// <summary>A picture only for the contact sheet: dressed-up combinations that show the layers line up.</summary>
    public void AddPreview(string key, int width, int height, Action<SKCanvas> draw) => _jobs.TryAdd("~preview/" + key, (width, height, draw, true));

    private void AddPreviews(CharacterPlan c)
    {
        if (c.IsMain)
        {
            for (var d = 0; d < c.Dresses.Count; d++)
            {
                // The remainders run through different combinations: dress 5 gets tone 2, hair 1,
                // accessory 2 and mood 0. The copy of d is needed because the action runs after
                // the loop has ended, when d itself has moved on.
                int dress = d, tone = d % 3, hair = d % 4, acc = d % 3, mood = d % 5;
                AddPreview($"heroine/{d}", Heroine.Width, Heroine.Height, x =>
                {
                    // Later layers cover earlier ones, so this order matters; Cover stacks the
                    // heroine in the same order.
                    Heroine.Body(x, tone); Heroine.Dress(x, dress); Heroine.Face(x, tone, mood); Heroine.Accessory(x, acc); Heroine.Hair(x, hair);
                });
            }
            return;
        }
        foreach (var (look, outfits) in c.Art)
            for (var d = 0; d < outfits.Length; d++)
            {
                var outfit = outfits[d];
                var mood = d % 5;
                AddPreview($"fig/{look}/{outfit}", Heroine.Width, Heroine.Height, x => { Figures.Dress(x, look, outfit); Figures.Face(x, look, mood); });
            }
    }

    public void AddStory(StoryPlan story)
    {
        // Scenes without a background are dropped, and a background used by many scenes is placed
        // once per story.
        var backgrounds = story.Episodes.SelectMany(e => e.Scenes.Select(s => s.Background).Append(e.MakeupBackground))
            .Where(p => p.Length > 0).Distinct(StringComparer.Ordinal);
        foreach (var path in backgrounds)
        {
            // The bare file name picks the drawing and forms the key, so stories whose backgrounds
            // have the same file name share one drawing, even from different folders.
            var kind = Path.GetFileNameWithoutExtension(path);
            Add(path, "bg/" + kind, Backgrounds.Width, Backgrounds.Height, c => Backgrounds.Draw(c, kind));
        }
        foreach (var item in story.Items)
        {
            var name = Path.GetFileNameWithoutExtension(item.Img);
            Add($"{story.Id}/items/{item.Img}", "item/" + name, Items.Size, Items.Size, c => Items.Draw(c, name), true);
        }
        foreach (var character in story.Characters)
        {
            AddCharacter(character);
            AddPreviews(character);
        }
        // For the companion below, the first character is skipped as the heroine, and characters
        // without art are dropped because Art[0] would throw. One with Variants is preferred; if
        // nobody is left, companion is null and Cover centres the heroine.
        var look = story.CoverLook;
        // The love interest (or else the first other character) stands beside the heroine, so each cover says
        // whose story it is.
        var others = story.Characters.Skip(1).Where(ch => ch.Art.Count > 0).ToList();
        (Look, Outfit)? companion = (others.FirstOrDefault(ch => ch.Variants is not null) ?? others.FirstOrDefault()) is { } other
            ? (other.Art[0].Look, other.Art[0].Outfits[0]) : null;
        // The story's id is in both keys, so covers are not shared between stories. The size is
        // given twice, to the job and to Cover, and the two must agree.
        Add(story.HomeScreen, $"cover/{story.Id}", 720, 960, c => Cover(c, story.CoverScene, look, 720, 960, companion));
        Add(story.LoadingScreen, $"loading/{story.Id}", 1080, 1920, c => Cover(c, story.CoverScene, look, 1080, 1920, companion));
    }

    /// <summary>
    /// Keys carry no story id, so characters in different stories share drawings. List positions
    /// choose the heroine's pictures: reordering a plan's list changes what is drawn at each path.
    /// </summary>
    private void AddCharacter(CharacterPlan c)
    {
        const int w = Heroine.Width, h = Heroine.Height;
        if (c.IsMain)
        {
            for (var k = 0; k < c.BodyTints.Count; k++)
            {
                var tone = k;
                Add(c.BodyTints[k].Path, $"heroine/body{k}", w, h, x => Heroine.Body(x, tone), true);
                // A face is drawn for its skin tone, so every tint needs its own set: 3 tints with
                // 5 faces each make 15 pictures.
                for (var e = 0; e < c.BodyTints[k].Connected.Count; e++)
                {
                    var mood = e;
                    Add(c.BodyTints[k].Connected[e].Path, $"heroine/face{k}-{e}", w, h, x => Heroine.Face(x, tone, mood), true);
                }
            }
            for (var d = 0; d < c.Dresses.Count; d++) { var i = d; Add(c.Dresses[d].Path, $"heroine/dress{d}", w, h, x => Heroine.Dress(x, i), true); }
            for (var d = 0; d < c.Hair.Count; d++) { var i = d; Add(c.Hair[d].Path, $"heroine/hair{d}", w, h, x => Heroine.Hair(x, i), true); }
            for (var d = 0; d < c.Accessories.Count; d++) { var i = d; Add(c.Accessories[d].Path, $"heroine/acc{d}", w, h, x => Heroine.Accessory(x, i), true); }
            return;
        }
        // A character without Variants is treated as having a single one, made of its own dresses
        // and faces. Art must hold an entry for each variant in the same order, with at least as
        // many outfits as the variant has dresses, or the indexing below throws.
        var variants = c.Variants?.Select(v => (v.Dresses, v.Faces)).ToList() ?? [(c.Dresses, c.Faces)];
        for (var v = 0; v < variants.Count; v++)
        {
            var (look, outfits) = c.Art[v];
            for (var d = 0; d < variants[v].Dresses.Count; d++)
            {
                var outfit = outfits[d];
                Add(variants[v].Dresses[d].Path, $"fig/{look}/{outfit}", w, h, x => Figures.Dress(x, look, outfit), true);
            }
            for (var e = 0; e < variants[v].Faces.Count; e++)
            {
                var mood = e;
                Add(variants[v].Faces[e].Path, $"fig/{look}/face{e}", w, h, x => Figures.Face(x, look, mood), true);
            }
        }
    }

    /// <summary>A cover or loading picture: the story's scene, a soft light, the heroine in her cover look.</summary>
    public static void Cover(SKCanvas c, string scene, (int Skin, int Dress, int Hair, int Accessory) look, int width, int height,
        (Look Look, Outfit Outfit)? companion = null)
    {
        c.Save();
        var sx = (float)width / Backgrounds.Width;
        var sy = (float)height / Backgrounds.Height;
        // The larger factor fills the whole picture, and the overhang is cropped equally on both
        // sides: with sx 0.5 and sy 0.75 the scene is scaled by 0.75 and its sides are cut. The
        // offset is set before Scale, so it is in output pixels.
        var s = Math.Max(sx, sy);
        c.Translate((width - Backgrounds.Width * s) / 2, (height - Backgrounds.Height * s) / 2);
        c.Scale(s);
        Backgrounds.Draw(c, scene);
        c.Restore();
        // The veil and the glow lie over the scene but under the figures, which keep their full
        // colours.
        using (var veil = Vertical(0, height, Hex(0x000000, 0), Hex(0x1B1B3A, 150)))
            c.DrawRect(0, 0, width, height, veil);
        using (var glow = Radial(width / 2f, height * 0.45f, width * 0.6f, Hex(0xFFF1D6, 130), Hex(0xFFF1D6, 0)))
            c.DrawCircle(width / 2f, height * 0.45f, width * 0.6f, glow);
        // The heroine's canvas takes 74% of the height: about 710 of 960 pixels, ending 48 above
        // the lower edge.
        var figure = height * 0.74f / Heroine.Height;
        var heroineX = width / 2f;
        if (companion is { } other)
        {
            // A step behind and to the side, a little smaller, so the heroine stays the subject.
            heroineX = width * 0.4f;
            var scale = figure * 0.9f;
            c.Save();
            // On a 720 pixel wide cover the companion is centred near 490 and the heroine at 288.
            // Being drawn first, the companion is overlapped by her.
            c.Translate(width * 0.68f - Heroine.Width * scale / 2, height - Heroine.Height * scale - height * 0.08f);
            c.Scale(scale);
            Figures.Dress(c, other.Look, other.Outfit);
            Figures.Face(c, other.Look, Stories.Mood.Happy);
            c.Restore();
        }
        c.Save();
        c.Translate(heroineX - Heroine.Width * figure / 2, height - Heroine.Height * figure - height * 0.05f);
        c.Scale(figure);
        Heroine.Body(c, look.Skin);
        Heroine.Dress(c, look.Dress);
        Heroine.Face(c, look.Skin, Stories.Mood.Happy);
        Heroine.Accessory(c, look.Accessory);
        Heroine.Hair(c, look.Hair);
        c.Restore();
        using var frame = Stroke(Hex(0xFFFFFF, 170), width / 90f);
        // The inset is 4% of the width on all four sides, 28.8 pixels at width 720, which is why
        // the height also subtracts a share of the width.
        c.DrawRoundRect(width * 0.04f, width * 0.04f, width * 0.92f, height - width * 0.08f, width * 0.04f, width * 0.04f, frame);
    }

    /// <summary>Draws every job (in parallel), writes both quality versions, and returns a contact sheet of them all.</summary>
    public byte[] Render(LibraryOutput output, TextWriter progress)
    {
        var rendered = new ConcurrentDictionary<string, (byte[] Mid, byte[] Low, SKBitmap Thumb)>(StringComparer.Ordinal);
        // Sorting fixes the contact sheet's order whichever job finishes first; "~" sorts after
        // letters, so previews come last.
        var keys = _jobs.Keys.Order(StringComparer.Ordinal).ToArray();
        // Drawing actions run on several threads at once, so they must not change shared state.
        Parallel.ForEach(keys, key =>
        {
            var (w, h, draw, _) = _jobs[key];
            rendered[key] = Png.Both(w, h, draw, 150);
        });
        progress.WriteLine($"pictures: {keys.Length} drawn, {_placements.Count} placed");
        // Starts only when all drawing is done. Each placement finds its key because AddAt records
        // both together. Files are written from several threads at once.
        Parallel.ForEach(_placements, placement =>
        {
            var (mid, low, _) = rendered[placement.Key];
            output.Write(Quality(placement.Path, "_mid"), mid);
            output.Write(Quality(placement.Path, "_low"), low);
        });
        var sheet = ContactSheet.Draw(keys.Select(k => (k, rendered[k].Thumb, _jobs[k].Layer)).ToList());
        // The sheet is drawn from these thumbnails, so they may be released only after it is
        // finished.
        foreach (var r in rendered.Values) r.Thumb.Dispose();
        return sheet;
    }

    /// <summary>The file name of a picture in one quality: the suffix goes before the last ".".</summary>
    public static string Quality(string path, string suffix)
    {
        // "a/b.png" with "_mid" becomes "a/b_mid.png"; a path without a dot gets the suffix at its
        // end.
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path + suffix : path[..dot] + suffix + path[dot..];
    }
}
