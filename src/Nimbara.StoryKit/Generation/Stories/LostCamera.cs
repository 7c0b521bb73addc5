/*
 * Builds the plan of a two-episode mystery about a camera, adding sounds, characters and the item
 * before the scenes that refer to them. Each episode has one choice, and both work without any
 * GoTo: one answer starts earlier and runs on through the line where the other begins. The order
 * of the labelled lines therefore decides who sees what, and moving one changes a path. Jumps name
 * a scene and a label, where null stands for the current scene or its first line.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A small mystery in the park: a camera whose photos were taken tomorrow.</summary>
public static class LostCamera
{
    /// <summary>
    /// StoryListsDocument.Recommended looks the story up by this id, and the sound and background
    /// paths start with it, so changing it also moves the folder the files are expected in.
    /// </summary>
    public const string Id = "lost-camera";

    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("The Lost Camera", "L'Appareil perdu").With("Die verlorene Kamera", "La cámara perdida", "A Câmera Perdida", "Потерянная камера"),
            Gist = L("Amara finds a camera on a park bench. Its last photo shows her, sitting on that bench, tomorrow.",
                "Amara trouve un appareil photo sur un banc. Sa dernière photo la montre, assise sur ce banc, demain."),
            Category = L("Mystery", "Mystère"),
            CoverScene = "park",
            CoverLook = (1, 3, 1, 2),
        };
        // Scenes and WithSound use positions in this list: 0 is the park theme behind each scene,
        // 1 the chime heard with the camera.
        s.Sounds.Add(new SoundPlan("forest", "Park theme", $"{Id}/sounds/forest_theme.mp3"));
        s.Sounds.Add(new SoundPlan("chime", "Chime", $"{Id}/sounds/chime.mp3"));
        s.Characters.Add(Cast.Heroine(Id, L("Amara", "Amara")));
        // Second in the list, so Leo is character 1. He has two outfits, and Default goes from 0
        // at the lodge to 1 at the fountain.
        s.Characters.Add(Cast.Secondary(Id, "leo", L("Leo", "Léo"), new Look(0x7A4B2E, 0x1B1B1B, 0, true, 0x3A2418),
            [new Outfit(0x2D6A4F, 0x6F4E37, 0xE9C46A, 1), new Outfit(0x40916C, 0x1B4332, 0x52B788, 4)], "The park keeper."));
        s.Items.Add(new ItemPlan("Old camera", "camera.png"));

        var ep = new EpisodePlan("ep1") { Name = "Found on a Bench", Gist = "The photos on the camera were taken tomorrow." };
        s.Episodes.Add(ep);
        // Leo has no line here, so the scene sets no Default; he first appears at the lodge.
        var bench = ep.Scene("bench", "The park bench", $"{Id}/bg/park.png", 0);
        bench.Narrate(L("On a bench in the park lies an old camera, still warm from the sun.", "Sur un banc du parc repose un vieil appareil photo, encore tiède de soleil."));
        bench.ShowItem("camera.png", L("The last photo shows this very bench, and Amara sitting on it.", "La dernière photo montre ce banc, et Amara assise dessus.")).WithSound(1);
        bench.Say(Mood.Surprised, L("That's my new coat. I only bought it an hour ago.", "C'est mon nouveau manteau. Je l'ai acheté il y a une heure."));
        bench.Decide(L("What do you do with the camera?", "Que faites-vous de l'appareil ?"), Mood.Surprised,
            new AnswerPlan(L("Take it to the park keeper.", "L'apporter au gardien du parc."), new Target("lodge", null)),
            new AnswerPlan(L("Look through every photo first.", "Regarder d'abord toutes les photos."), new Target("lodge", "photos")));

        var lodge = ep.Scene("lodge", "The keeper's lodge", $"{Id}/bg/forest.png", 0).Default(1, 0, Mood.Neutral);
        lodge.Say(1, Mood.Neutral, L("A camera? No one has reported one missing.", "Un appareil ? Personne n'en a signalé la perte."));
        // Both answers reach this line. Going straight to the keeper plays his question first,
        // while looking through the photos enters here and skips it.
        lodge.Say(1, Mood.Surprised, L("Wait. The date on these photos... it's tomorrow's.", "Attendez. La date sur ces photos... c'est celle de demain.")).At("photos");
        lodge.Think(Mood.Neutral, L("Tomorrow, at the fountain, at noon. I'll be there.", "Demain, à la fontaine, à midi. J'y serai."));

        var ep2 = new EpisodePlan("ep2") { Name = "Noon at the Fountain", Gist = "The camera's owner comes back for it." };
        s.Episodes.Add(ep2);
        var fountain = ep2.Scene("fountain", "The fountain at noon", $"{Id}/bg/park.png", 0).Default(1, 1, Mood.Happy);
        fountain.Narrate(L("Noon. Leo walks straight to Amara, a green scarf at his neck.", "Midi. Léo marche droit vers Amara, une écharpe verte au cou."));
        fountain.Say(1, Mood.Happy, L("I took those photos. Or I will, an hour from now.", "J'ai pris ces photos. Ou je les prendrai, dans une heure."));
        // Giving the camera back jumps to gone and sets no cost; one more photo costs 6 and adds a
        // single line before the same ending.
        fountain.Decide(L("Do you give the camera back?", "Rendez-vous l'appareil ?"), Mood.Surprised,
            new AnswerPlan(L("Give it back.", "Le rendre."), new Target(null, "gone")),
            new AnswerPlan(L("Ask him to take one more photo (gems).", "Lui demander une dernière photo (gemmes)."), new Target(null, "photo")) { Cost = 6 });
        // Must stay above the gone line. The photo path runs on from here into the ending, while
        // the other answer jumps past it; in the reverse order, a player who gave the camera back
        // would also be told to smile.
        fountain.Say(1, Mood.Happy, L("Then smile: this is the photo you found.", "Alors souris : c'est la photo que tu as trouvée.")).At("photo").WithSound(1);
        fountain.Narrate(L("A click. When Amara looks up, the camera is gone, and so is Leo.", "Un déclic. Quand Amara lève les yeux, l'appareil a disparu, et Léo aussi.")).At("gone");
        return s;
    }
}
