/*
 * Lays out a two-episode fantasy as a StoryPlan, with the cast, sounds and items registered before
 * the scenes that use them. The first episode is a straight run of lines with no choice. The
 * second has one choice that either stays in the room for one more line or goes directly to the
 * next scene, and both ways end on the roof. Numbers in the lines are list positions: character 1
 * is Selene and sound 1 is the sparkle.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A fantasy under the night sky: a star that moves, and the girl who mapped it.</summary>
public static class StarCartographer
{
    /// <summary>
    /// Forms the start of each sound and background path built below, so it must equal the folder
    /// that holds them.
    /// </summary>
    public const string Id = "star-cartographer";

    /// <summary>
    /// Pairs the two texts of a line, English then French; the compiler cannot tell them apart if
    /// they are swapped.
    /// </summary>
    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("The Star Cartographer", "La Cartographe des étoiles").With("Die Sternkartografin", "La cartógrafa de estrellas", "A Cartógrafa das Estrelas", "Картограф звёзд"),
            Gist = L("Iris has mapped the sky every night for years. Tonight, one star is out of place.",
                "Iris cartographie le ciel chaque nuit depuis des années. Ce soir, une étoile n'est plus à sa place."),
            Category = L("Fantasy", "Fantastique"),
            CoverScene = "rooftop",
            CoverLook = (0, 5, 0, 2),
        };
        // The theme must stay at position 0, because the scenes pass 0 as their sound, and the
        // sparkle at 1 for WithSound.
        s.Sounds.Add(new SoundPlan("forest", "Night theme", $"{Id}/sounds/forest_theme.mp3"));
        s.Sounds.Add(new SoundPlan("sparkle", "Sparkle", $"{Id}/sounds/sparkle.mp3"));
        s.Characters.Add(Cast.Heroine(Id, L("Iris", "Iris")));
        s.Characters.Add(Cast.Secondary(Id, "selene", L("Selene", "Séléné"), new Look(0xD9A477, 0xD9D9D9, 3, false, 0x3E6E8E),
            [new Outfit(0x3C1642, 0x1B1B3A, 0xE9C46A, 4), new Outfit(0x22223B, 0x4A4E69, 0xF4E285, 1)], "The old astronomer of the observatory."));
        // The roof scene shows this item by the text "map.png", so the two strings must stay
        // equal.
        s.Items.Add(new ItemPlan("Star chart", "map.png"));

        var ep = new EpisodePlan("ep1") { Name = "A Star Out of Place", Gist = "Only Iris has noticed." };
        s.Episodes.Add(ep);
        // Selene starts in outfit 0 here and wears outfit 1 in the second episode. She has just
        // those two, so any higher number would point past her list.
        var roof = ep.Scene("roof", "The observatory roof at night", $"{Id}/bg/rooftop.png", 0).Default(1, 0, Mood.Neutral);
        roof.Narrate(L("Midnight on the observatory roof. Iris counts the stars, as she does every night.", "Minuit sur le toit de l'observatoire. Iris compte les étoiles, comme chaque nuit."));
        roof.Say(Mood.Surprised, L("Selene, look. The third star of the Heron is on the wrong side.", "Séléné, regardez. La troisième étoile du Héron est du mauvais côté."));
        roof.Say(1, Mood.Neutral, L("Stars do not move, child. Not in one night.", "Les étoiles ne bougent pas, mon enfant. Pas en une nuit."));
        roof.ShowItem("map.png", L("Iris unrolls her chart. The star has moved the width of a hand.", "Iris déroule sa carte. L'étoile s'est déplacée de la largeur d'une main.")).WithSound(1);
        roof.Say(1, Mood.Surprised, L("...Then it is not a star. It is a door.", "...Alors ce n'est pas une étoile. C'est une porte."));

        var ep2 = new EpisodePlan("ep2") { Name = "The Ladder of Light", Gist = "The star comes closer." };
        s.Episodes.Add(ep2);
        var room = ep2.Scene("room", "Iris's room", $"{Id}/bg/bedroom.png", 0);
        room.Narrate(L("Iris cannot sleep. The wandering star shines through her window.", "Iris n'arrive pas à dormir. L'étoile vagabonde brille à sa fenêtre."));
        room.Think(Mood.Surprised, L("It's closer than yesterday. It's coming for me.", "Elle est plus proche qu'hier. Elle vient me chercher."));
        // The two targets work differently: (null, "call") looks for a label in this scene, while
        // ("ladder", null) opens another scene at its first line. The ladder scene does not exist
        // yet at this point, so its id must be spelt the same when it is created below.
        room.Decide(L("What do you do?", "Que faites-vous ?"), Mood.Surprised,
            new AnswerPlan(L("Open the window and call to it.", "Ouvrir la fenêtre et l'appeler."), new Target(null, "call")),
            new AnswerPlan(L("Run and wake Selene.", "Courir réveiller Séléné."), new Target("ladder", null)));
        // Heard only after calling to the star, since waking Selene jumps past it. It has to
        // remain the last line of the room: play then runs on into the ladder scene, where the two
        // paths meet.
        room.Narrate(L("The star answers like a bell, and a ladder of light unrolls to the roof.", "L'étoile répond comme une cloche, et une échelle de lumière se déroule jusqu'au toit."))
            .At("call").WithSound(1);

        // Shares its picture with the "roof" scene of the first episode but has its own id, which
        // the answer above uses.
        var ladder = ep2.Scene("ladder", "Back on the roof", $"{Id}/bg/rooftop.png", 0).Default(1, 1, Mood.Surprised);
        ladder.Say(1, Mood.Surprised, L("A ladder to the sky. In sixty years of watching, I have never...", "Une échelle vers le ciel. En soixante ans d'observation, je n'ai jamais..."));
        ladder.Say(Mood.Happy, L("Then let's be the first to climb it.", "Alors soyons les premières à y monter."));
        ladder.Narrate(L("To be continued...", "À suivre..."));
        return s;
    }
}
