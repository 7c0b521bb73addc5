/*
 * Builds the plan of a two-episode fantasy in which each choice rejoins the main path. Build sets
 * up the header, sounds, characters and map item, then adds the scenes and their entries. The
 * order of the Scene calls gives the scene numbers, and the order of the calls on one scene gives
 * its entry numbers, so moving either changes the ids that are written. Labels set with At take
 * part in jumps only and must match the strings in the targets exactly.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A fantasy: a forest that speaks to one girl, and a fox who guides her.</summary>
public static class WhisperingWoods
{
    public const string Id = "whispering-woods";

    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("The Whispering Woods", "La Forêt qui murmure").With("Der flüsternde Wald", "El bosque susurrante", "A Floresta Sussurrante", "Шепчущий лес"),
            Gist = L("The trees have started to whisper Ayla's name. Only she can hear them.",
                "Les arbres murmurent le nom d'Ayla. Elle seule les entend."),
            Category = L("Fantasy", "Fantastique"),
            CoverScene = "forest",
            CoverLook = (1, 4, 2, 0),
        };
        s.Sounds.Add(new SoundPlan("forest", "Forest theme", $"{Id}/sounds/forest_theme.mp3"));
        // Sparkle is sound 1, used by the WithSound(1) calls on the map and on the opening door.
        s.Sounds.Add(new SoundPlan("sparkle", "Sparkle", $"{Id}/sounds/sparkle.mp3"));
        s.Characters.Add(Cast.Heroine(Id, L("Ayla", "Ayla")));
        s.Characters.Add(Cast.Secondary(Id, "rowan", L("Rowan", "Rowan"), new Look(0xE8C39E, 0xB5542C, 3, false, 0x2D6A4F),
            [new Outfit(0x2D6A4F, 0x6F4E37, 0xE9C46A, 1), new Outfit(0x40916C, 0x1B4332, 0xFFB703, 4)], "A ranger who knows every path."));
        // ShowItem in the woods scene uses the same file name, "map.png", to bring this item up.
        s.Items.Add(new ItemPlan("Old map", "map.png"));

        var ep = new EpisodePlan("ep1") { Name = "The First Whisper", Gist = "Ayla follows a voice into the woods." };
        s.Episodes.Add(ep);
        // Both scenes are created before either is filled, which fixes park as index 0 and woods
        // as index 1. Calls on park and woods could be interleaved without changing the result, as
        // each scene keeps its own entries.
        var park = ep.Scene("park", "Edge of town", $"{Id}/bg/park.png", 0);
        var woods = ep.Scene("woods", "Deep woods", $"{Id}/bg/forest.png", 0).Default(1, 0, Mood.Neutral);
        park.Narrate(L("Ayla. Ayla. The wind says it three times, and then the leaves say it too.", "Ayla. Ayla. Le vent le dit trois fois, puis les feuilles aussi."));
        park.Say(Mood.Surprised, L("Did that tree just... say my name?", "Cet arbre vient de... dire mon nom ?"));
        park.Narrate(L("The path into the woods glows.", "Le sentier de la forêt s'illumine."));
        // Following the voice goes to the start of "woods", while going home leads to the line
        // labelled "home", entry 5 of this scene.
        park.Decide(L("Where do you go?", "Où allez-vous ?"), Mood.Surprised,
            new AnswerPlan(L("Follow the voice.", "Suivre la voix."), new Target("woods", null)),
            new AnswerPlan(L("Go home and pretend nothing happened.", "Rentrer et faire comme si de rien n'était."), new Target(null, "home")));
        // Sends the reluctant branch to "woods" as well, so nobody misses the map. The writer
        // gives this line scene number "2" but gives the answer above "1" for the same scene,
        // because lines count scenes from 1 and answers from 0.
        park.Think(Mood.Sad, L("Tomorrow. I'll go tomorrow.", "Demain. J'irai demain.")).At("home").GoTo("woods");
        woods.Say(1, Mood.Neutral, L("You hear them too. Good. Take this.", "Toi aussi, tu les entends. Bien. Prends ceci."));
        woods.ShowItem("map.png", L("A map drawn on bark. One path is marked with a star.", "Une carte dessinée sur l'écorce. Un sentier est marqué d'une étoile.")).WithSound(1);
        woods.Say(Mood.Happy, L("Then let's find out where the star leads.", "Alors allons voir où mène l'étoile."));

        var ep2 = new EpisodePlan("ep2") { Name = "The Star on the Map", Gist = "The path ends at a door in a tree." };
        s.Episodes.Add(ep2);
        var grove = ep2.Scene("grove", "The old grove", $"{Id}/bg/grove.png", 0).Default(1, 1, Mood.Surprised);
        grove.Narrate(L("Where the star should be stands an oak with a small green door.", "Là où devrait être l'étoile se dresse un chêne avec une petite porte verte."));
        grove.Say(1, Mood.Surprised, L("In twenty years of rangering, I've never seen that door.", "En vingt ans de garde forestière, je n'ai jamais vu cette porte."));
        grove.Narrate(L("The door hums softly.", "La porte bourdonne doucement."));
        // Either answer opens the door at entry 5; the second one asks 8 gems for a different
        // gesture. Keep the "(gems)" hint in both languages if the cost stays.
        grove.Decide(L("What do you do?", "Que faites-vous ?"), Mood.Neutral,
            new AnswerPlan(L("Knock three times.", "Frapper trois fois."), new Target(null, "open")),
            new AnswerPlan(L("Whisper your name to it (gems).", "Lui murmurer votre nom (gemmes)."), new Target(null, "open")) { Cost = 8 });
        grove.Narrate(L("The door swings open on a summer meadow, though it is autumn here.", "La porte s'ouvre sur une prairie d'été, alors qu'ici c'est l'automne.")).At("open").WithSound(1);
        grove.Say(Mood.Happy, L("Rowan... are you coming?", "Rowan... tu viens ?"));
        return s;
    }
}
