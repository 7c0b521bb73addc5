/*
 * Builds the introduction from parallel text tables and hands its pictures to the shared art book.
 * Write adds one cover per page and the question's background, then writes obv3.json, where
 * WriteTextSet produces one block per language. The JSON is written at once, while the picture
 * files depend on SampleLibrary calling Render on the same book later, which a documents-only run
 * does not do. AddIcons is a separate step that has to come before that Render.
 */
using System.Text.Json;
using SkiaSharp;
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Writing;
using static Nimbara.StoryKit.Generation.Art.Paint;

namespace Nimbara.StoryKit.Generation.Site;

/// <summary>The first-run introduction: "OnBoard/live/obv3.json" on the site with its pictures beside it in img/.</summary>
public static class Onboarding
{
    /// <summary>
    /// Relative to the library folder. It lies under site/, one of the parts SampleLibrary deletes
    /// before a new run, so old pages do not linger.
    /// </summary>
    private const string Folder = "site/OnBoard/live";

    /// <summary>
    /// Texts follows the order of InterfaceTexts.Codes, one entry per language. Bg serves as the
    /// file name under img/, as part of the art book key and as the "bg" value in the JSON, so a
    /// rename here keeps all three in step.
    /// </summary>
    private static readonly (string Bg, string Scene, int Dress, string[] Texts)[] Pages =
    [
        ("page1.png", "street", 0,
        [
            "Every story starts with a single step out of the door.", "Chaque histoire commence par un pas hors de chez soi.",
            "Jede Geschichte beginnt mit einem Schritt vor die Tür.", "Toda historia empieza con un paso fuera de casa.",
            "Toda história começa com um passo porta afora.", "Каждая история начинается с шага за порог.",
        ]),
        ("page2.png", "ballroom", 4,
        [
            "Here, you choose who she becomes: what she wears, what she says, whom she trusts.", "Ici, c'est vous qui choisissez qui elle devient : sa tenue, ses mots, ses alliés.",
            "Hier entscheidest du, wer sie wird: was sie trägt, was sie sagt, wem sie vertraut.", "Aquí eliges en quién se convierte: qué viste, qué dice, en quién confía.",
            "Aqui você escolhe quem ela se torna: o que veste, o que diz, em quem confia.", "Здесь вы решаете, кем она станет: что наденет, что скажет, кому доверится.",
        ]),
        ("page3.png", "library", 3,
        [
            "Romance, mystery or magic: a library of stories is waiting.", "Romance, mystère ou magie : toute une bibliothèque vous attend.",
            "Romantik, Rätsel oder Magie: eine ganze Bibliothek wartet.", "Romance, misterio o magia: te espera toda una biblioteca.",
            "Romance, mistério ou magia: uma biblioteca inteira espera por você.", "Любовь, тайна или магия — вас ждёт целая библиотека.",
        ]),
    ];

    /// <summary>
    /// Indexed like the page texts: entry 2 is German because "de" is at 2 in InterfaceTexts.Codes.
    /// </summary>
    private static readonly string[] Questions =
    [
        "Which kind of story do you like best?", "Quel genre d'histoire préférez-vous ?", "Welche Art von Geschichte magst du am liebsten?",
        "¿Qué tipo de historia te gusta más?", "De que tipo de história você mais gosta?", "Какие истории вам нравятся больше всего?",
    ];

    /// <summary>
    /// Story ids come from the story classes' constants, so a renamed id follows through to the
    /// answer that leads to it. Labels are again in the order of InterfaceTexts.Codes.
    /// </summary>
    private static readonly (string Story, string[] Labels)[] Options =
    [
        (Stories.StarlightAtelier.Id, ["Romance", "Romance", "Romantik", "Romance", "Romance", "Романтика"]),
        (Stories.LanternKeeper.Id, ["Mystery", "Mystère", "Krimi", "Misterio", "Mistério", "Детектив"]),
        (Stories.WhisperingWoods.Id, ["Fantasy", "Fantastique", "Fantasy", "Fantasía", "Fantasia", "Фэнтези"]),
    ];

    /// <summary>
    /// Entry 0, English, is used twice: in its own language block and as the document's top-level
    /// disclaimer.
    /// </summary>
    private static readonly string[] Disclaimers =
    [
        "The stories in this game are fiction. Some scenes deal with strong feelings.", "Les histoires de ce jeu sont des fictions. Certaines scènes évoquent des émotions fortes.",
        "Die Geschichten dieses Spiels sind erfunden. Manche Szenen handeln von starken Gefühlen.", "Las historias de este juego son ficción. Algunas escenas tratan emociones intensas.",
        "As histórias deste jogo são ficção. Algumas cenas tratam de emoções fortes.", "Истории этой игры вымышлены. Некоторые сцены касаются сильных чувств.",
    ];

    public static void Write(LibraryOutput output, ArtBook art)
    {
        foreach (var (bg, scene, dress, _) in Pages)
        {
            // One dress number varies the whole look, with the remainders keeping the other parts
            // in small ranges: dress 4 gives (1, 4, 0, 1) and dress 3 gives (0, 3, 3, 0).
            var look = (dress % 3, dress, dress % 4, dress % 3);
            // The callback captures variables that are new in each pass, so it draws its own page
            // even when it runs after the loop has ended.
            art.AddAt($"{Folder}/img/{bg}", "onboard/" + bg, 1080, 1920, c => ArtBook.Cover(c, scene, look, 1080, 1920));
        }
        // The file name has to match the "choiceBg" value written below.
        art.AddAt($"{Folder}/img/choice.png", "onboard/choice", 1080, 1920, Choice);
        output.Write($"{Folder}/obv3.json", DocumentJson.Write(w =>
        {
            w.WriteStartObject();
            w.WriteBoolean("isAllowed", true);
            w.WriteBoolean("disclaimer", true);
            w.WriteBoolean("showChoice", true);
            w.WriteString("disclaimerTxt", Disclaimers[0]);
            w.WriteString("choiceBg", "choice.png");
            w.WriteStartObject("texts");
            // The counter is a position in SetOrder, not in Codes; only the number of languages is
            // taken from Codes.
            for (var lang = 0; lang < InterfaceTexts.Codes.Length; lang++)
                WriteTextSet(w, lang);
            w.WriteEndObject();
            // A fixed text instead of the clock, so that repeated runs write the same bytes.
            w.WriteString("published_at", "2026-12-01T00:00:00Z");
            w.WriteEndObject();
        }));
    }

    // The text sets are written in the order the game lists them: en, ru, de, pt, es, fr.
    private static readonly string[] SetOrder = ["en", "ru", "de", "pt", "es", "fr"];

    /// <summary>
    /// Turns the output position into a code and the code into a text index: ordinal 1 is "ru",
    /// found at 5 in Codes, so entry 5 of each array is used. A code missing from Codes gives -1,
    /// and the first array access throws.
    /// </summary>
    private static void WriteTextSet(Utf8JsonWriter w, int ordinal)
    {
        var code = SetOrder[ordinal];
        var lang = Array.IndexOf(InterfaceTexts.Codes, code);
        w.WriteStartObject(code);
        w.WriteStartArray("dialogues");
        foreach (var (bg, _, _, texts) in Pages)
        {
            w.WriteStartObject();
            w.WriteString("txt", texts[lang]);
            w.WriteString("bg", bg);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("categoryTxt", Questions[lang]);
        w.WriteStartArray("catOptions");
        foreach (var (story, labels) in Options)
        {
            w.WriteStartObject();
            w.WriteString("cat", labels[lang]);
            w.WriteString("story", story);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("disclaimerTxt", Disclaimers[lang]);
        w.WriteEndObject();
    }

    /// <summary>The category question's background: three glowing book covers on a shelf.</summary>
    private static void Choice(SKCanvas c)
    {
        Backgrounds.Draw(c, "library");
        // Drawn after the library and before the covers, so it tints only the background.
        using (var veil = Fill(Hex(0x1B1B3A, 150))) c.DrawRect(0, 0, 1080, 1920, veil);
        uint[] colours = [0xE63946, 0x457B9D, 0x2A9D8F];
        for (var i = 0; i < 3; i++)
        {
            // Left edges fall at 130, 420 and 710, which leaves 70 between covers 220 wide. The
            // glow is centred at x + 110, half a cover.
            var x = 130 + i * 290;
            using (var glow = Radial(x + 110, 700, 260, Hex(colours[i], 160), Hex(colours[i], 0)))
                c.DrawCircle(x + 110, 700, 260, glow);
            c.Box(x, 520, 220, 340, Hex(colours[i]), 18);
            c.Box(x, 520, 30, 340, Shade(Hex(colours[i]), -0.25f), 12);
            // Centred on the cover beside its spine: 30 + (220 - 30) / 2 = 125.
            c.Star(x + 125, 690, 50, Hex(0xFFF1D6));
        }
    }

    /// <summary>The currency icons, beside the site's other pictures.</summary>
    public static void AddIcons(ArtBook art)
    {
        // SampleLibrary adds the icons only when pictures are wanted, after Write and before
        // Render.
        art.AddAt("site/icons/gem.png", "item/gem", Items.Size, Items.Size, c => Items.Draw(c, "gem"), true);
        art.AddAt("site/icons/key.png", "item/key", Items.Size, Items.Size, c => Items.Draw(c, "key"), true);
    }
}
