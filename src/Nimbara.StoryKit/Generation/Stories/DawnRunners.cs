/*
 * Builds the plan of a two-episode running story, with the cast and sounds added before the scenes
 * that give them by number. The first choice leads into the park scene at one of two entry points,
 * and both paths meet at its last line. The second choice sends both answers to the same line, so
 * the story goes on alike and only the cost differs. Scene ids and labels are strings that must
 * match between Target, GoTo, Scene and At.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A friendship story: a young runner, her seventy-one-year-old neighbour and their first race.</summary>
public static class DawnRunners
{
    /// <summary>
    /// StoryListsDocument.Recommended finds the story by this id, so the plan built here must be
    /// among the stories given to its Write, or the lookup throws.
    /// </summary>
    public const string Id = "dawn-runners";

    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        // CoverScene matches the background file street-dawn.png, not a scene id: the scene that
        // uses that picture is called street. The category Friendship falls in neither genre row
        // of the home page.
        var s = new StoryPlan(Id)
        {
            Name = L("The Dawn Runners", "Les Coureuses de l'aube").With("Die Morgenläuferinnen", "Las corredoras del alba", "As Corredoras da Aurora", "Бегуньи на рассвете"),
            Gist = L("Zoe wants to run her first race. Her neighbour Hana, seventy-one, wants to run it with her.",
                "Zoé veut courir sa première course. Sa voisine Hana, soixante et onze ans, veut la courir avec elle."),
            Category = L("Friendship", "Amitié"),
            CoverScene = "street-dawn",
            CoverLook = (2, 0, 2, 0),
        };
        // Position 0 is the theme that each scene below passes, and position 1 the chime at the
        // finish, so keep this order.
        s.Sounds.Add(new SoundPlan("city", "City theme", $"{Id}/sounds/city_theme.mp3"));
        s.Sounds.Add(new SoundPlan("chime", "Chime", $"{Id}/sounds/chime.mp3"));
        s.Characters.Add(Cast.Heroine(Id, L("Zoe", "Zoé")));
        // Hana is added second and is therefore character 1 in the scenes. Her two outfits are
        // positions 0 and 1: the first episode's Default takes 0, race day takes 1.
        s.Characters.Add(Cast.Secondary(Id, "hana", L("Hana", "Hana"), new Look(0xE8B896, 0xE0E1DD, 3, false, 0x5B3A29),
            [new Outfit(0xE76F51, 0x264653, 0xF4A261, 0), new Outfit(0x2A9D8F, 0x264653, 0xE9C46A, 4)], "The neighbour who ran her first race at fifty."));

        var ep = new EpisodePlan("ep1") { Name = "Five Kilometres", Gist = "A doorstep, new shoes and an unexpected partner." };
        s.Episodes.Add(ep);
        var street = ep.Scene("street", "The street at dawn", $"{Id}/bg/street-dawn.png", 0).Default(1, 0, Mood.Happy);
        street.Narrate(L("Dawn. Zoe laces her new shoes on the doorstep.", "L'aube. Zoé lace ses chaussures neuves sur le pas de la porte."));
        street.Say(1, Mood.Happy, L("Running? At this hour? Wait for me, I'm coming!", "Tu cours ? À cette heure-ci ? Attends-moi, j'arrive !"));
        street.Say(Mood.Surprised, L("Hana? You're... coming with me?", "Hana ? Vous... venez avec moi ?"));
        street.Say(1, Mood.Happy, L("I ran my first race at fifty. I'm not finished yet.", "J'ai couru ma première course à cinquante ans. Je n'ai pas fini."));
        // A null label enters the park at its first line, while race enters further down and
        // leaves out the narration and Hana's first remark.
        street.Decide(L("What pace do you set?", "Quel rythme prenez-vous ?"), Mood.Happy,
            new AnswerPlan(L("Slow and steady, side by side.", "Doucement, côte à côte."), new Target("park", null)),
            new AnswerPlan(L("Race her to the corner!", "La défier jusqu'au coin de la rue !"), new Target("park", "race")));

        var park = ep.Scene("park", "The park", $"{Id}/bg/park.png", 0).Default(1, 0, Mood.Happy);
        park.Narrate(L("Two laps later, the sun is up over the trees.", "Deux tours plus tard, le soleil s'est levé au-dessus des arbres."));
        // Ends the slow path by jumping over the race line. Without the GoTo, Hana would tell a
        // player who ran beside her that they had won. The race path simply runs on into every.
        park.Say(1, Mood.Happy, L("Not bad for a beginner. Same time tomorrow?", "Pas mal pour une débutante. Même heure demain ?")).GoTo(null, "every");
        park.Say(1, Mood.Happy, L("You won. This time.", "Tu as gagné. Cette fois.")).At("race");
        park.Think(Mood.Happy, L("Tomorrow, then. And every day after.", "Demain, alors. Et tous les jours après.")).At("every");

        var ep2 = new EpisodePlan("ep2") { Name = "Race Day", Gist = "Number 214 and number 215." };
        s.Episodes.Add(ep2);
        var start = ep2.Scene("start", "The starting line", $"{Id}/bg/street.png", 0).Default(1, 1, Mood.Happy);
        start.Narrate(L("Race day. Hundreds of runners, and Hana in a scarf of her own colours.", "Jour de course. Des centaines de coureurs, et Hana avec une écharpe à ses couleurs."));
        start.Say(1, Mood.Neutral, L("Whatever happens, we finish together.", "Quoi qu'il arrive, on finit ensemble."));
        start.Narrate(L("At the fourth kilometre, Hana slows down, out of breath.", "Au quatrième kilomètre, Hana ralentit, à bout de souffle."));
        // Both answers aim at finish, the very next line. Walking sets no cost and the drink costs
        // 4, but neither choice changes what follows.
        start.Decide(L("What do you do?", "Que faites-vous ?"), Mood.Sad,
            new AnswerPlan(L("Slow down and walk with her.", "Ralentir et marcher avec elle."), new Target(null, "finish")),
            new AnswerPlan(L("Buy her a drink at the stand (gems).", "Lui offrir une boisson au stand (gemmes)."), new Target(null, "finish")) { Cost = 4 });
        start.Say(1, Mood.Happy, L("Look, Zoe. The finish line. Together!", "Regarde, Zoé. La ligne d'arrivée. Ensemble !")).At("finish").WithSound(1);
        start.Think(Mood.Happy, L("Last place, and the best race of my life.", "Dernières, et la plus belle course de ma vie."));
        return s;
    }
}
