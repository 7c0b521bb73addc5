/*
 * Builds the plan of a two-episode romance in memory: a story header, then sounds and characters,
 * then the episodes with their scenes and entries in playing order. Build returns a new plan on
 * each call and keeps no state between calls. Sounds and characters are referred to by their
 * position in the lists, so the order of the Add calls matters. Jumps name scene keys and entry
 * labels as strings, and EpisodeDocumentWriter turns them into numbers, so a misspelt label only
 * fails when the episode is written.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A summer romance: a lifeguard's first season and the surf teacher on the same beach.</summary>
public static class SummerTides
{
    /// <summary>
    /// Besides naming the story, this prefixes its sound and background paths, for example
    /// "summer-tides/sounds/chime.mp3", so a new value also needs the assets to move.
    /// </summary>
    public const string Id = "summer-tides";

    /// <summary>
    /// Takes English first and French second; two strings swapped by mistake would still compile.
    /// </summary>
    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("Summer Tides", "Marées d'été").With("Sommergezeiten", "Mareas de verano", "Marés de Verão", "Летние приливы"),
            Gist = L("Lina's summer job on the beach comes with a whistle, a tower and a surf teacher called Kai.",
                "Le job d'été de Lina sur la plage vient avec un sifflet, un poste de garde et un prof de surf nommé Kai."),
            Category = L("Romance", "Romance"),
            CoverScene = "beach",
            CoverLook = (2, 1, 0, 1),
        };
        // List positions serve as sound numbers: the sea theme is 0 and the chime is 1, which
        // WithSound(1) relies on below. Add new sounds at the end.
        s.Sounds.Add(new SoundPlan("sea", "Sea theme", $"{Id}/sounds/sea_theme.mp3"));
        s.Sounds.Add(new SoundPlan("chime", "Chime", $"{Id}/sounds/chime.mp3"));
        s.Characters.Add(Cast.Heroine(Id, L("Lina", "Lina")));
        // Kai is added second and so is character 1, the number that Say(1, …) and Default(1, …)
        // pass. Say without a number gives the line to the heroine.
        s.Characters.Add(Cast.Secondary(Id, "kai", L("Kai", "Kai"), new Look(0xC68A5E, 0x2A1A12, 0, true, 0x3A2418),
            [new Outfit(0x48CAE4, 0x023E8A, 0xFFB703, 0), new Outfit(0xF1FAEE, 0x264653, 0xE76F51, 1)], "The surf teacher of the bay."));

        var ep = new EpisodePlan("ep1") { Name = "First Wave", Gist = "A new lifeguard, and a lesson she did not plan." };
        s.Episodes.Add(ep);
        var beach = ep.Scene("beach", "The beach", $"{Id}/bg/beach.png", 0).Default(1, 0, Mood.Happy);
        beach.Narrate(L("The bus leaves Lina at the end of the road, where the sand begins.", "Le bus dépose Lina au bout de la route, là où commence le sable."));
        beach.Say(Mood.Happy, L("Three months by the sea. No exams, no city.", "Trois mois au bord de la mer. Pas d'examens, pas de ville."));
        beach.Say(1, Mood.Happy, L("You're the new lifeguard? I'm Kai. I run the surf school.", "Tu es la nouvelle sauveteuse ? Moi, c'est Kai. Je tiens l'école de surf."));
        beach.Say(1, Mood.Happy, L("Rule one: the sea is the boss. Rule two: my lesson starts in ten minutes.",
            "Règle un : la mer commande. Règle deux : mon cours commence dans dix minutes."));
        // Both targets leave the scene null, so their labels are looked up in this scene. The
        // question is the fifth entry, which makes "wave" entry 6 and "watch" entry 7.
        beach.Decide(L("Do you take the lesson?", "Prenez-vous le cours ?"), Mood.Happy,
            new AnswerPlan(L("Grab a board and paddle out.", "Prendre une planche et ramer vers le large."), new Target(null, "wave")),
            new AnswerPlan(L("Watch from the sand first.", "Regarder d'abord depuis le sable."), new Target(null, "watch")));
        // The jump to "shore" is what keeps the two branches apart. Without it, a player who took
        // the lesson would run on into the "watch" line and its "Next time. Maybe."
        beach.Say(1, Mood.Surprised, L("You stood up on your very first wave!", "Tu t'es levée dès ta toute première vague !")).At("wave").GoTo("shore");
        beach.Think(Mood.Neutral, L("Next time. Maybe.", "La prochaine fois. Peut-être.")).At("watch");

        var shore = ep.Scene("shore", "The shore at sunset", $"{Id}/bg/beach-dusk.png", 0).Default(1, 1, Mood.Happy);
        shore.Narrate(L("At sunset the beach empties and the water turns pink.", "Au coucher du soleil, la plage se vide et l'eau devient rose."));
        shore.Say(1, Mood.Happy, L("Same time tomorrow? The waves will be bigger.", "Même heure demain ? Les vagues seront plus grosses."));
        shore.Say(Mood.Happy, L("Then I'll be braver.", "Alors je serai plus courageuse."));

        var ep2 = new EpisodePlan("ep2") { Name = "The Red Flag", Gist = "A swimmer too far out, and only Lina has seen him." };
        s.Episodes.Add(ep2);
        var tower = ep2.Scene("tower", "The lifeguard tower", $"{Id}/bg/beach.png", 0).Default(1, 0, Mood.Surprised);
        tower.Narrate(L("Morning. A red flag snaps in the wind above the tower.", "Matin. Un drapeau rouge claque au vent au-dessus du poste."));
        tower.Say(1, Mood.Surprised, L("Lina! A swimmer past the rocks. The current has him.", "Lina ! Un nageur après les rochers. Le courant l'emporte."));
        // Both answers lead to "safe", entry 4 of this scene, so the choice changes the price and
        // not the plot. The word "gems" in the text and Cost = 6 are set separately and have to be
        // kept in step.
        tower.Decide(L("What do you do?", "Que faites-vous ?"), Mood.Surprised,
            new AnswerPlan(L("Swim out with the rescue board.", "Nager vers lui avec la planche de secours."), new Target(null, "safe")),
            new AnswerPlan(L("Call the harbour boat (gems).", "Appeler le bateau du port (gemmes)."), new Target(null, "safe")) { Cost = 6 });
        tower.Narrate(L("Ten long minutes later, the swimmer is safe on the sand.", "Dix longues minutes plus tard, le nageur est sain et sauf sur le sable.")).At("safe").WithSound(1);
        tower.Say(1, Mood.Happy, L("You were amazing out there.", "Tu as été incroyable."));

        var harbour = ep2.Scene("harbour", "Harbour at dusk", $"{Id}/bg/harbour.png", 0).Default(1, 1, Mood.Happy);
        harbour.Narrate(L("In the evening, the whole beach comes down to the harbour to cheer.", "Le soir, toute la plage descend au port pour applaudir."));
        harbour.Say(1, Mood.Happy, L("So... will you stay after the summer?", "Alors... tu resteras après l'été ?"));
        harbour.Say(Mood.Happy, L("Ask me again at the last wave.", "Redemande-moi à la dernière vague."));
        return s;
    }
}
