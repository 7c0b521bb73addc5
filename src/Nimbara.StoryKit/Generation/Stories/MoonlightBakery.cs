/*
 * Assembles one StoryPlan in memory: Build fills in the titles and cover, registers sounds,
 * characters and items, then runs a loop that makes two episodes from the same pair of scenes. The
 * dialogue refers back to the registered entries by position or by picture name: sound 1 is the
 * bell, character 1 is Sam, and "book.png" is the recipe book. The order of the Add calls is
 * therefore part of the data, and a new entry belongs at the end of its list. Build starts a new
 * plan on each call and keeps nothing between calls.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A warm drama: a bakery that opens at midnight and the neighbours who need it.</summary>
public static class MoonlightBakery
{
    /// <summary>
    /// Also the first folder of the sound and background paths below, so a new value means moving
    /// those assets too. StarlightAtelier reads this constant for its recommendations without
    /// building the story.
    /// </summary>
    public const string Id = "moonlight-bakery";

    /// <summary>
    /// English comes first. Both parameters are strings, so a swapped pair still compiles and shows
    /// the wrong language.
    /// </summary>
    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("The Moonlight Bakery", "La Boulangerie au clair de lune").With("Die Mondscheinbäckerei", "La panadería de la luna", "A Padaria do Luar", "Пекарня при луне"),
            Gist = L("Nora inherits her aunt's bakery, and the strange rule that it only opens at midnight.",
                "Nora hérite de la boulangerie de sa tante, et de l'étrange règle : elle n'ouvre qu'à minuit."),
            Category = L("Drama", "Drame"),
            CoverScene = "cafe-night",
            CoverLook = (2, 1, 1, 2),
        };
        s.Sounds.Add(new SoundPlan("warm", "Warm theme", $"{Id}/sounds/warm_theme.mp3"));
        s.Sounds.Add(new SoundPlan("bell", "Door bell", $"{Id}/sounds/chime.mp3"));
        // Nora goes into the list before Sam and so takes position 0; lines that give no character
        // number are hers. The variable is there because her wardrobe changes before she is added.
        var nora = Cast.Heroine(Id, L("Nora", "Nora"));
        // A gala gown has no place behind a bakery counter: this story leaves it out of the wardrobe.
        nora.Dresses[5].Enabled = false;
        s.Characters.Add(nora);
        s.Characters.Add(Cast.Secondary(Id, "sam", L("Sam", "Sam"), new Look(0x9C6644, 0x1B1B1B, 2, true, 0x3A2418),
            [new Outfit(0x7FB7BE, 0x6A9FA6, 0xFFFFFF, 0), new Outfit(0x81B29A, 0x3D405B, 0xF2CC8F, 1)], "The night-shift nurse next door, in scrubs on the way to work."));
        s.Items.Add(new ItemPlan("Recipe book", "book.png"));
        s.Items.Add(new ItemPlan("Moon cake", "moon_cake.png"));

        // The counter sets the episode id, the branch of dialogue and, as e - 1, Sam's outfit: 0
        // on the first night, 1 on the second. A limit of 3 would repeat the second night's text
        // under "ep3" and ask for outfit 2, though Sam has only 0 and 1.
        for (var e = 1; e <= 2; e++)
        {
            var ep = new EpisodePlan($"ep{e}") { Name = e == 1 ? "Midnight Opening" : "The Regulars", DefaultSound = 0, AudioPath = "warm_theme" };
            s.Episodes.Add(ep);
            // The bakery opens at midnight, and each night ends out on the street as the town wakes up.
            var shop = ep.Scene("shop", "The bakery at midnight", $"{Id}/bg/cafe-night.png", 0).Default(1, e - 1, Mood.Happy);
            // Both branches keep the id "street", so only the picture and title differ. Scene ids
            // repeat from one episode to the next and are distinct only within their own episode.
            var street = e == 1
                ? ep.Scene("street", "The street at dawn", $"{Id}/bg/street-dawn.png", 0)
                : ep.Scene("street", "The street in the morning", $"{Id}/bg/street.png", 0);
            if (e == 1)
            {
                shop.Narrate(L("The key turns at exactly midnight. The ovens are already warm.", "La clé tourne à minuit pile. Les fours sont déjà chauds."));
                shop.ShowItem("book.png", L("On the counter: Aunt Rose's recipe book. Its first recipe is \"Moon cake\".", "Sur le comptoir : le carnet de tante Rose. Sa première recette : « Gâteau de lune »."));
                shop.Say(Mood.Surprised, L("Who lit the ovens?", "Qui a allumé les fours ?"));
                shop.Say(1, Mood.Happy, L("You're open! Rose always had a moon cake for the night shift.", "Vous êtes ouverte ! Rose avait toujours un gâteau de lune pour l'équipe de nuit.")).WithSound(1);
                shop.Say(1, Mood.Happy, L("Is there one left tonight? Even a small one?", "Il en reste un ce soir ? Même un petit ?"));
                // Both answers open the street scene at its first line; the choice changes the
                // price, 0 or 5 gems, and not the plot.
                shop.Decide(L("What do you do for Sam?", "Que faites-vous pour Sam ?"), Mood.Neutral,
                    new AnswerPlan(L("Bake one together.", "En cuire un ensemble."), new Target("street", null)),
                    new AnswerPlan(L("Give him Aunt Rose's last moon cake (gems).", "Lui offrir le dernier gâteau de lune de tante Rose (gemmes)."), new Target("street", null)) { Cost = 5 });
                street.Narrate(L("At dawn, the street smells of sugar. Three neighbours are already waiting.", "À l'aube, la rue sent le sucre. Trois voisins attendent déjà."));
                street.Think(Mood.Happy, L("Maybe midnight is the right time after all.", "Minuit, c'est peut-être la bonne heure, après tout."));
            }
            else
            {
                shop.Narrate(L("Night two. The bell rings before the sign is turned.", "Deuxième nuit. La cloche sonne avant qu'on retourne la pancarte.")).WithSound(1);
                shop.Say(1, Mood.Sad, L("Long shift. I lost a patient tonight.", "Longue garde. J'ai perdu un patient cette nuit."), dress: 1);
                shop.Say(Mood.Sad, L("Sit. Tea first, then cake.", "Assieds-toi. Le thé d'abord, puis le gâteau."));
                shop.ShowItem("moon_cake.png", L("The moon cake glows faintly, like Aunt Rose's did.", "Le gâteau de lune luit faiblement, comme ceux de tante Rose."));
                // No answer leads to the street on this night. It is reached by running past the
                // last shop line, so the shop must stay the earlier scene.
                street.Narrate(L("By morning, Sam is smiling again.", "Au matin, Sam sourit de nouveau."));
                street.Say(Mood.Happy, L("Same time tomorrow night.", "Même heure demain soir."));
            }
        }
        return s;
    }
}
