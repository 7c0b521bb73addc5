/*
 * Builds the plan of a two-episode lighthouse mystery, asking for its sounds by id through s.Sound
 * instead of by number. That makes the order of steps matter: the sounds are added to the plan
 * before any scene asks for them. Scenes follow one another as added, and the single choice, in
 * the keeper's room, only decides at which line the quay scene begins. There is no GoTo, so from
 * either entry point the lines run straight on to the shared ending.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A short mystery: a lighthouse that lights itself every night.</summary>
public static class LanternKeeper
{
    /// <summary>
    /// Also the first folder of the sound, background and character paths, and the key by which
    /// StoryListsDocument.Trending finds the story. If the plan is missing from the stories given
    /// to its Write, that lookup throws.
    /// </summary>
    public const string Id = "lantern-keeper";

    public static StoryPlan Build()
    {
        // The English category Mystery puts the story in the home page's "Mystery and Magic" row,
        // which compares the exact English word. CoverScene matches the picture lighthouse.png;
        // the scene that shows it has the id rock.
        var s = new StoryPlan(Id)
        {
            Name = new Loc("The Lantern Keeper", "La Gardienne du phare").With("Die Leuchtturmwärterin", "La guardiana del faro", "A Guardiã do Farol", "Хранительница маяка"),
            Gist = new Loc("The old lighthouse has been dark for years. So who lights it every night?",
                "Le vieux phare est éteint depuis des années. Alors qui l'allume chaque nuit ?"),
            Category = new Loc("Mystery", "Mystère"),
            CoverScene = "lighthouse",
            CoverLook = (0, 3, 0, 0),
        };
        s.Sounds.Add(new SoundPlan("sea", "Sea theme", $"{Id}/sounds/sea_theme.mp3"));
        s.Sounds.Add(new SoundPlan("chime", "Chime", $"{Id}/sounds/chime.mp3"));
        s.Characters.Add(Cast.Heroine(Id, new Loc("Maren", "Maren")));
        // Tobias comes second, after the heroine, so he is the 1 in Say(1, ...). His two outfits
        // are used in turn: Default takes 0 at the harbour and 1 on the quay.
        s.Characters.Add(Cast.Secondary(Id, "tobias", new Loc("Tobias", "Tobias"), new Look(0xE8B896, 0x8C8C8C, 2, true, 0x3E6E8E),
            [new Outfit(0x3D5A80, 0x293241, 0xEE6C4D, 4), new Outfit(0xF1FAEE, 0x293241, 0x98C1D9, 1)], "The harbour master."));
        // ShowItem in the rock scene gives the same file name, so a renamed picture has to change
        // in both places.
        s.Items.Add(new ItemPlan("Brass Key", "brass_key.png"));

        var ep = new EpisodePlan("ep1") { Name = "The Light on the Rock", Gist = "Maren comes home to the harbour." };
        s.Episodes.Add(ep);
        var bg = $"{Id}/bg";
        var harbour = ep.Scene("harbour", "Harbour at dusk", $"{bg}/harbour.png", s.Sound("sea")).Default(1, 0, Mood.Neutral);
        harbour.Narrate(new Loc("The ferry drops Maren at the harbour just as the sun slides into the sea.",
            "Le ferry dépose Maren au port au moment où le soleil glisse dans la mer."));
        harbour.Say(Mood.Happy, new Loc("Ten years, and it still smells of salt and tar.", "Dix ans, et ça sent toujours le sel et le goudron."));
        harbour.Say(1, Mood.Surprised, new Loc("Maren? Is that really you?", "Maren ? C'est vraiment toi ?"));
        harbour.Say(1, Mood.Sad, new Loc("You came back for the lighthouse, didn't you.", "Tu es revenue pour le phare, n'est-ce pas."));
        harbour.Think(Mood.Neutral, new Loc("He knows more than he says.", "Il en sait plus qu'il ne le dit."));

        // No Default here or in the keeper's room: Maren is alone, and each spoken line is a Say
        // without a character number.
        var rock = ep.Scene("rock", "The lighthouse", $"{bg}/lighthouse.png", s.Sound("sea"));
        rock.ShowItem("brass_key.png", new Loc("Under the doormat: a brass key, warm as if held a moment ago.",
            "Sous le paillasson : une clé de laiton, tiède comme si on venait de la tenir.")).WithSound(s.Sound("chime"));
        rock.Say(Mood.Surprised, new Loc("Someone was here. Just now.", "Quelqu'un était là. À l'instant."));
        rock.Narrate(new Loc("High above, the lantern flickers on.", "Tout là-haut, la lanterne s'allume en vacillant."));

        var ep2 = new EpisodePlan("ep2") { Name = "Footprints in the Salt", Gist = "The keeper's logbook has a new entry." };
        s.Episodes.Add(ep2);
        // The top of the tower is the keeper's room, its walls lined with years of logbooks.
        var stairs = ep2.Scene("stairs", "The keeper's room", $"{bg}/library.png", s.Sound("sea"));
        stairs.Narrate(new Loc("One hundred and twelve steps up: the keeper's room, shelves of old logbooks, and one lies open on the desk.",
            "Cent douze marches plus haut : la chambre du gardien, des étagères de vieux journaux de bord, et l'un d'eux ouvert sur le bureau."));
        stairs.Say(Mood.Surprised, new Loc("Today's date... in my grandmother's handwriting.", "La date d'aujourd'hui... de l'écriture de ma grand-mère."));
        // Reading aloud enters the quay at its first line; taking the logbook to Tobias enters at
        // the line labelled tobias. Neither answer sets a cost.
        stairs.Decide(new Loc("What do you do?", "Que faites-vous ?"), Mood.Surprised,
            new AnswerPlan(new Loc("Read the entry aloud.", "Lire l'entrée à voix haute."), new Target("quay", null)),
            new AnswerPlan(new Loc("Take the logbook to Tobias.", "Apporter le journal à Tobias."), new Target("quay", "tobias")));
        var quay = ep2.Scene("quay", "The quay at night", $"{bg}/harbour-night.png", s.Sound("sea")).Default(1, 1, Mood.Sad);
        // Heard only after reading aloud, since the other answer starts one line further down and
        // so misses both the entry's words and the chime.
        quay.Narrate(new Loc("\"The light must not go out. Maren will come.\"", "« La lumière ne doit pas s'éteindre. Maren viendra. »")).WithSound(s.Sound("chime"));
        // The label marks an entry point, not a separate branch: a player who read the entry aloud
        // reaches this line too, so it has to make sense after both answers.
        quay.Say(1, Mood.Sad, new Loc("She wrote that every night. For ten years.", "Elle l'écrivait chaque soir. Pendant dix ans.")).At("tobias");
        quay.Say(Mood.Sad, new Loc("Then I'm late.", "Alors je suis en retard."));
        quay.Say(1, Mood.Happy, new Loc("No. You're exactly on time.", "Non. Tu es pile à l'heure."));
        return s;
    }
}
