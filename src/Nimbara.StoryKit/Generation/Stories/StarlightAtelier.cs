/*
 * Builds a three-episode romance: Build registers the sounds, cast and items, then hands the plan
 * and the sound numbers to one method per episode, each of which appends its own episode.
 * Characters are referred to by the constants Maya to Laurent and sounds by the numbers that Add
 * returns, both being positions in the plan's lists. Within an episode, lines play in the order
 * they are added, with answers, GoTo and the dressing room jumping to scene ids or labels.
 * Registration must come first, and the episode methods must run in story order.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>
/// The flagship story: a young designer, a gala and a gown to finish in three episodes. It uses every kind of
/// line the player knows, so it doubles as the reference for authors and as the fixture of the playback tests.
/// </summary>
public static class StarlightAtelier
{
    /// <summary>
    /// Joined to the front of the sound and background paths, so the asset folder has to carry the
    /// same name.
    /// </summary>
    public const string Id = "starlight-atelier";

    // Character numbers.
    public const int Maya = 0, Colette = 1, Julien = 2, Ines = 3, Laurent = 4;

    /// <summary>
    /// English first, then French. Texts that need more languages chain With, which accepts a
    /// single extra one, as for M. Laurent, or several, as for the story name.
    /// </summary>
    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("Starlight Atelier", "L'Atelier des étoiles").With("Sternenatelier", "El taller de las estrellas", "Ateliê das Estrelas", "Звёздное ателье"),
            Gist = L("Maya has one week to sew the gown of her life, and one night to wear it.",
                "Maya a une semaine pour coudre la robe de sa vie, et une seule nuit pour la porter."),
            Category = L("Romance", "Romance"),
            CoverScene = "ballroom",
            CoverLook = (1, 5, 3, 2),
            Recommended = $"{LanternKeeper.Id},{MoonlightBakery.Id}",
        };
        // Each number is kept in a variable, so a new sound can be inserted anywhere among these
        // calls and the later numbers follow. Only positions written as literals would go stale,
        // and the episodes use none for sounds.
        var atelierTheme = Add(s, "atelier", "Atelier theme", "music/atelier_theme.mp3");
        var cityTheme = Add(s, "city", "City theme", "music/city_theme.mp3");
        var galaTheme = Add(s, "gala", "Gala waltz", "music/gala_theme.mp3");
        var chime = Add(s, "chime", "Chime", "fx/chime.mp3");
        var ring = Add(s, "ring", "Phone ring", "fx/phone_ring.mp3");
        var ping = Add(s, "ping", "Message ping", "fx/message.mp3");
        var sparkle = Add(s, "sparkle", "Sparkle", "fx/sparkle.mp3");

        // The five Add calls must follow the order of the constants: Maya 0, Colette 1, Julien 2,
        // Ines 3, Laurent 4. Nothing checks this, so swapping two of them would give one
        // character's lines to another without any error.
        s.Characters.Add(Cast.Heroine(Id, L("Maya", "Maya")));
        s.Characters.Add(Cast.Secondary(Id, "colette", L("Colette", "Colette"), new Look(0xF0C8A8, 0xD9D9D9, 3, false, 0x3E6E8E),
            [new Outfit(0x2B2D42, 0x2B2D42, 0xE9C46A, 4), new Outfit(0x6D597A, 0x355070, 0xEAAC8B, 1), new Outfit(0xFFFFFF, 0x22223B, 0xB5838D, 2)],
            "Owner of the atelier, Maya's mentor."));
        // Julien is given two looks, each with its own pair of outfits. Both pairs need the same
        // length, because the scenes ask for outfit 0 at the café and outfit 1 at the gala
        // whichever look is used.
        s.Characters.Add(Cast.SecondaryMain(Id, "julien", L("Julien", "Julien"),
            (new Look(0xF2CDAF, 0xE0B04A, 0, true, 0x2E86AB), [new Outfit(0xF1FAEE, 0x1D3557, 0x457B9D, 1), new Outfit(0x22223B, 0x22223B, 0xC9A227, 3)]),
            (new Look(0x7A4B2E, 0x1B1B1B, 2, true, 0x3A2418), [new Outfit(0xE9C46A, 0x264653, 0x2A9D8F, 1), new Outfit(0x14213D, 0x14213D, 0xE63946, 3)])));
        s.Characters.Add(Cast.Secondary(Id, "ines", L("Inès", "Inès"), new Look(0xC68A5E, 0x2A1A12, 1, false, 0x3A2418),
            [new Outfit(0xF28482, 0x84A59D, 0xF6BD60, 0), new Outfit(0x90BE6D, 0x43AA8B, 0xF9C74F, 4)], "Maya's best friend, always on her phone."));
        s.Characters.Add(Cast.Secondary(Id, "laurent", L("M. Laurent", "M. Laurent").With("Herr Laurent"), new Look(0xE3B38F, 0x5C5C5C, 0, true, 0x4A3020),
            [new Outfit(0x3D405B, 0x3D405B, 0x9B2226, 3), new Outfit(0x1B1B1B, 0x1B1B1B, 0xE0E1DD, 1)], "The fashion critic everyone fears."));
        // The episodes refer to these by picture name: the letter in the first, and the other
        // three in the item choice of the second.
        s.Items.Add(new ItemPlan("Gala invitation", "letter.png"));
        s.Items.Add(new ItemPlan("Silk rose", "rose.png"));
        s.Items.Add(new ItemPlan("Pearl necklace", "pearl_necklace.png"));
        s.Items.Add(new ItemPlan("Starlight ring", "ring.png"));

        // Each call appends one episode, so the order of these three calls is the order of the
        // story.
        EpisodeOne(s, atelierTheme, cityTheme, chime, ring, ping);
        EpisodeTwo(s, atelierTheme, cityTheme, chime, sparkle);
        EpisodeThree(s, galaTheme, cityTheme, sparkle, ping);
        return s;
    }

    /// <summary>
    /// Registers a sound and returns its position, which is the count after adding, less one: the
    /// first call gives 0 and the seventh gives 6. The file argument includes its subfolder, music
    /// or fx. The numbers stay right only while sounds are added at the end and none is removed.
    /// </summary>
    private static int Add(StoryPlan s, string id, string name, string file)
    {
        s.Sounds.Add(new SoundPlan(id, name, $"{Id}/sounds/{file}"));
        return s.Sounds.Count - 1;
    }

    /// <summary>
    /// Receives sound numbers, not SoundPlan objects, so the sounds must already be in the plan.
    /// The parameters are all int, and a swapped pair would compile and play the wrong sound.
    /// </summary>
    private static void EpisodeOne(StoryPlan s, int atelierTheme, int cityTheme, int chime, int ring, int ping)
    {
        // AudioPath is a bare name, without folder or extension, unlike the full path in the
        // background. DefaultSound points to the same theme by its number.
        var ep = new EpisodePlan("ep1")
        {
            Name = "The Invitation", Gist = "A letter arrives at the atelier.",
            MakeupBackground = $"{Id}/bg/boutique.png", AudioPath = "atelier_theme", DefaultSound = atelierTheme,
        };
        s.Episodes.Add(ep);
        var atelier = ep.Scene("atelier", "The atelier", $"{Id}/bg/boutique.png", atelierTheme).Default(Colette, 0, Mood.Neutral);
        atelier.Notice(1, L("Your choices shape Maya's story. Some of them cost gems.", "Vos choix façonnent l'histoire de Maya. Certains coûtent des gemmes."));
        atelier.Narrate(L("Rue des Étoiles, seven in the morning. The atelier smells of steam and fresh chalk.",
            "Rue des Étoiles, sept heures du matin. L'atelier sent la vapeur et la craie neuve."));
        atelier.Say(Mood.Happy, L("Good morning, Colette! I finished the hems on the blue coat.", "Bonjour, Colette ! J'ai fini les ourlets du manteau bleu."));
        atelier.Say(Colette, Mood.Neutral, L("Good. Then you have time for this.", "Bien. Alors tu as le temps pour ceci."));
        atelier.ShowItem("letter.png", L("A cream envelope, sealed with a silver star.", "Une enveloppe crème, scellée d'une étoile d'argent.")).WithSound(chime);
        atelier.Say(Colette, Mood.Happy, L("The Starlight Gala. They want a young designer to dress the opening. I told them: Maya.",
            "Le Gala des étoiles. Ils veulent une jeune créatrice pour l'ouverture. Je leur ai dit : Maya."));
        atelier.Think(Mood.Surprised, L("Me? At the gala? In one week?", "Moi ? Au gala ? Dans une semaine ?"));
        // Sewing her own gown goes straight to the street, skipping the rest of this scene and the
        // mirror. Borrowing costs 15 gems and plays "borrowed", whose GoTo opens the mirror scene.
        // The price therefore buys two extra moments and the gown worn there.
        atelier.Decide(L("What do you tell Colette?", "Que répondez-vous à Colette ?"), Mood.Surprised,
            new AnswerPlan(L("I'll sew my own gown!", "Je coudrai ma propre robe !"), new Target("street", null)),
            new AnswerPlan(L("Could I borrow your Starlight gown?", "Je pourrais emprunter ta robe Étoile ?"), new Target(null, "borrowed")) { Cost = 15 });
        atelier.Say(Colette, Mood.Happy, L("My Starlight gown... For you, yes. Go on, try it on.", "Ma robe Étoile... Pour toi, oui. Vas-y, essaie-la."))
            .At("borrowed").GoTo("mirror");

        // Only the borrowed gown leads here: Maya steps out from behind the screen already wearing it.
        var mirror = ep.Scene("mirror", "The fitting mirror", $"{Id}/bg/boutique.png", atelierTheme).Default(Colette, 0, Mood.Happy);
        mirror.Say(Mood.Happy, L("It fits as if it were made for me!", "Elle me va comme si elle avait été faite pour moi !")).Wear(dress: 5);
        // The mirror scene ends without a jump, so play runs on into the street. That scene must
        // stay next in the plan, or the borrowed path would miss the messages and the call.
        mirror.Say(Colette, Mood.Happy, L("Then it is yours until the gala. Take good care of it.", "Alors elle est à toi jusqu'au gala. Prends-en soin."));

        var street = ep.Scene("street", "On the way home", $"{Id}/bg/street.png", cityTheme);
        street.Narrate(L("The city hums. Maya's phone buzzes in her pocket.", "La ville bourdonne. Le téléphone de Maya vibre dans sa poche.")).WithSound(ping);
        // The first argument is the contact whose thread is shown, and she is also the writer
        // unless a sender is given. Maya's own reply therefore still names Ines and adds sender:
        // Maya.
        street.Sms(Ines, L("Is it TRUE?? Colette told my aunt. You're doing the gala!!", "C'est VRAI ?? Colette l'a dit à ma tante. Tu fais le gala !!"), Mood.Happy);
        street.Sms(Ines, L("It's true. I'm terrified.", "C'est vrai. Je suis terrifiée."), sender: Maya);
        street.Sms(Ines, L("Terrified is good. Terrified means it matters.", "Terrifiée, c'est bien. Ça veut dire que ça compte."), Mood.Happy);
        // Both answers lead to "call", the label on Colette's call below, so the phone rings
        // whatever Maya writes.
        var text = street.Decide(L("What do you text back?", "Que répondez-vous ?"), Mood.Neutral,
            new AnswerPlan(L("Come over tonight and help me sketch?", "Tu viens ce soir m'aider à dessiner ?"), new Target(null, "call")),
            new AnswerPlan(L("I'll call you later, I need to think.", "Je t'appelle plus tard, j'ai besoin de réfléchir."), new Target(null, "call")));
        // Decide returns the question it has added, and these two settings turn it into part of
        // the text thread with Ines. Left out, it would remain an ordinary question in the scene.
        text.IsSms = true;
        text.Caller = Ines;
        // Carries the label that both text answers jump to, so it must stay the first line of the
        // call. The ring belongs here for the same reason: it sounds once, when the call begins,
        // and the next line does not repeat it.
        street.Call(Colette, L("Maya, one more thing. The critic Laurent will be there. He remembers every stitch.",
            "Maya, encore une chose. Le critique Laurent sera là. Il se souvient de chaque point."), Mood.Neutral, 0).WithSound(ring).At("call").CalledAs("Atelier Colette");
        // As with messages, the first argument is the other party on the line, and speaker marks
        // the words as Maya's.
        street.Call(Colette, L("Then I'll give him stitches worth remembering.", "Alors je lui donnerai des points dignes de mémoire."), speaker: Maya);
        var call = street.Decide(L("What do you answer Colette?", "Que répondez-vous à Colette ?"), Mood.Happy,
            new AnswerPlan(L("Tell me what he likes.", "Dis-moi ce qu'il aime."), new Target("cafe", null)),
            new AnswerPlan(L("I don't care what he thinks.", "Peu importe ce qu'il pense."), new Target("cafe", null)));
        // Same pattern as the text question, this time with the call flag and Colette as the
        // caller, so that the choice belongs to the phone conversation.
        call.IsCall = true;
        call.Caller = Colette;

        var cafe = ep.Scene("cafe", "Café Lune", $"{Id}/bg/cafe.png", cityTheme).Default(Julien, 0, Mood.Happy);
        cafe.Narrate(L("At the corner café, someone has taken Maya's usual seat.", "Au café du coin, quelqu'un a pris la place habituelle de Maya."));
        // Julien is still a stranger, so this line shows "???" in place of his name. He introduces
        // himself in the next line, which goes without the mask.
        cafe.Say(Julien, Mood.Happy, L("Sorry, is this your seat? I didn't see a name on it.",
            "Pardon, c'est votre place ? Je n'y ai pas vu de nom.")).Named("???");
        cafe.Say(Julien, Mood.Happy, L("I'm Julien, by the way. I photograph the gala every year.",
            "Je suis Julien, au fait. Je photographie le gala chaque année."));
        // Back in her own clothes, whatever she tried on at the atelier.
        cafe.Say(Mood.Happy, L("Then you'll photograph my gown.", "Alors vous photographierez ma robe.")).Revert();
        cafe.Say(Julien, Mood.Surprised, L("A designer! I'd like to see your sketches.", "Une créatrice ! J'aimerais voir vos croquis."));
        cafe.Say(Julien, Mood.Happy, L("So? Will you show me?", "Alors ? Vous me les montrez ?"));
        // Both answers arrive at "coffee", and the second one also allows a spin. Neither has a
        // price.
        cafe.Decide(L("What do you say to him?", "Que lui dites-vous ?"), Mood.Happy,
            new AnswerPlan(L("Sit down, I'll show you.", "Asseyez-vous, je vous montre."), new Target(null, "coffee")),
            new AnswerPlan(L("Try your luck first: spin for it!", "Tentez d'abord votre chance : faites tourner la roue !"), new Target(null, "coffee")) { AllowSpin = true });
        cafe.Say(Julien, Mood.Happy, L("Deal. Same time tomorrow?", "Marché conclu. Même heure demain ?")).At("coffee");
        cafe.Think(Mood.Happy, L("Tomorrow. And a gown to begin tonight.", "Demain. Et une robe à commencer ce soir."));
    }

    /// <summary>
    /// Takes four of the sound numbers; the gala theme is not needed until the next episode.
    /// </summary>
    private static void EpisodeTwo(StoryPlan s, int atelierTheme, int cityTheme, int chime, int sparkle)
    {
        var ep = new EpisodePlan("ep2") { Name = "Needle and Thread", Gist = "Late nights, pins and a rival.", MakeupBackground = $"{Id}/bg/boutique.png" };
        s.Episodes.Add(ep);
        var room = ep.Scene("room", "Maya's room", $"{Id}/bg/bedroom.png", atelierTheme);
        room.Narrate(L("Midnight. Fabric everywhere, and Maya in her oldest jumper.", "Minuit. Du tissu partout, et Maya dans son plus vieux pull."));
        // The numbers are positions in the heroine's own wardrobe and hair lists, not in the
        // outfits of the other characters.
        room.Say(Mood.Neutral, L("Comfort first. Genius second.", "Le confort d'abord. Le génie ensuite.")).Wear(dress: 3, hair: 2);
        // Each choice holds a picture, a price and the label to go to: the rose is free, the
        // necklace costs 10 and the ring 20. The necklace and the ring share the label "pearls",
        // so the line found there has to suit both, which is why it speaks only of something that
        // catches the light.
        room.ChooseItem(L("What will you pin to the bodice for luck?", "Qu'allez-vous épingler au corsage pour la chance ?"),
            new ItemChoicePlan("rose.png", 0, "rose"),
            new ItemChoicePlan("pearl_necklace.png", 10, "pearls"),
            new ItemChoicePlan("ring.png", 20, "pearls")).At("pick");
        // The jump to "sleep" passes over the line for the other two items. Those play "pearls"
        // and run on into "sleep", so all three choices end on the same line.
        room.Think(Mood.Happy, L("A silk rose. Simple, like Grandmother's.", "Une rose de soie. Simple, comme celles de grand-mère.")).At("rose").GoTo(null, "sleep");
        room.Think(Mood.Happy, L("Something that catches the light. Perfect.", "Quelque chose qui attrape la lumière. Parfait.")).At("pearls").WithSound(sparkle);
        room.Narrate(L("She falls asleep with a needle still in her hand.", "Elle s'endort, une aiguille encore à la main.")).At("sleep");

        var fitting = ep.Scene("fitting", "The fitting", $"{Id}/bg/boutique.png", atelierTheme).Default(Colette, 2, Mood.Neutral);
        fitting.Say(Colette, Mood.Neutral, L("Fitting day. Show me what the gala will see.", "Jour d'essayage. Montre-moi ce que verra le gala."));
        // The limits decide which dresses are offered, at what price and where play continues.
        // Dresses 1 and 3 carry no label, so play goes on with Colette's doubtful line below.
        // Dresses 4 and 5, at 12 and 25 gems, jump to "gown" and her praise. Hair can be changed
        // here, accessories cannot.
        fitting.Say(Mood.Happy, L("I have three pieces ready. Let me try them on.", "J'ai trois modèles prêts. Je les essaie."))
            .OpenDressingRoom(hair: true, access: false,
                new LimitPlan(1, Gems: 0), new LimitPlan(3), new LimitPlan(4, "gown", 12), new LimitPlan(5, "gown", 25));
        fitting.Say(Colette, Mood.Neutral, L("Sweet. But is it a gala?", "Mignon. Mais est-ce un gala ?"));
        // Ends the path of the simpler dresses by leaving for the office. Without this jump,
        // Colette would go on to praise a gown that Maya is not wearing.
        fitting.Say(Mood.Sad, L("You're right. It needs more.", "Tu as raison. Il faut plus.")).GoTo("office");
        fitting.Say(Colette, Mood.Surprised, L("Now that is a gown.", "Ça, c'est une robe.")).At("gown").WithSound(chime);
        fitting.Narrate(L("Colette circles once, twice, and says nothing more. From her, that is praise.",
            "Colette tourne une fois, deux fois, sans un mot. Venant d'elle, c'est un compliment."));

        // Also the scene that follows the fitting in the plan, so the "gown" path gets here by
        // playing on, while the other path jumps here by id.
        var office = ep.Scene("office", "The critic's office", $"{Id}/bg/office.png", cityTheme).Default(Laurent, 0, Mood.Angry);
        office.Say(Laurent, Mood.Angry, L("So you are Colette's little prodigy. Young designers bore me.", "Ainsi, vous êtes le petit prodige de Colette. Les jeunes créateurs m'ennuient."));
        office.Say(Mood.Angry, L("Then let me be the first who doesn't.", "Alors laissez-moi être la première qui ne vous ennuie pas."));
        office.Say(Laurent, Mood.Neutral, L("Hm. Show me how you'd dress for this meeting.", "Hm. Montrez-moi comment vous vous habilleriez pour ce rendez-vous."));
        // Changing clothes and showing the sketch for 10 gems both end at "impressed"; leaving
        // goes to "leave". The first answer states its label twice, in the Target and in
        // AfterRoomLabel, because the dressing room comes between the answer and the reply.
        // Renaming the label means changing it in both, in the third answer and in the At below.
        office.Decide(L("How do you answer Laurent?", "Comment répondez-vous à Laurent ?"), Mood.Neutral,
            new AnswerPlan(L("Change on the spot, in his dressing room.", "Se changer sur-le-champ, dans sa cabine."), new Target(null, "impressed"))
            {
                DressingRoom = true, AfterRoomLabel = "impressed", RoomOptions = (true, true),
            },
            new AnswerPlan(L("Leave with your head high.", "Partir la tête haute."), new Target(null, "leave")),
            new AnswerPlan(L("Show him the sketch of the gown (gems).", "Lui montrer le croquis de la robe (gemmes)."), new Target(null, "impressed")) { Cost = 10 });
        // Skips Maya's regret, which belongs to walking out. That path plays "leave" and then runs
        // on into "done", where the branches join.
        office.Say(Laurent, Mood.Surprised, L("...Interesting. I will be watching on Saturday.", "...Intéressant. Je regarderai samedi.")).At("impressed").GoTo(null, "done");
        office.Think(Mood.Sad, L("Maybe I should have stayed.", "Peut-être que j'aurais dû rester.")).At("leave");
        office.Narrate(L("Saturday is three days away.", "Samedi est dans trois jours.")).At("done");
    }

    /// <summary>
    /// The theme parameter differs from the other two episodes: the gala theme comes first, in the
    /// place where they take the atelier theme. With four int parameters, check the call in Build
    /// against this order after any change.
    /// </summary>
    private static void EpisodeThree(StoryPlan s, int galaTheme, int cityTheme, int sparkle, int ping)
    {
        var ep = new EpisodePlan("ep3")
        {
            Name = "Starlight Gala", Gist = "One night, one gown.", MakeupBackground = $"{Id}/bg/boutique.png",
            AudioPath = "gala_theme", DefaultSound = galaTheme,
        };
        s.Episodes.Add(ep);
        var roof = ep.Scene("roof", "Rooftop, before the gala", $"{Id}/bg/rooftop.png", cityTheme).Default(Julien, 1, Mood.Happy);
        roof.Notice(2, L("This episode shows a fictional fashion event. Any resemblance is a coincidence.",
            "Cet épisode met en scène un événement de mode fictif. Toute ressemblance serait fortuite."));
        roof.Say(Mood.Neutral, L("One last quiet minute before the gala.", "Une dernière minute de calme avant le gala."));
        roof.Say(Julien, Mood.Happy, L("Nervous?", "Nerveuse ?"));
        roof.Say(Mood.Sad, L("Terrified. Inès says that means it matters.", "Terrifiée. Inès dit que ça veut dire que ça compte."));
        // A message can sit among spoken lines. Ines needs no Default for this scene, as she is
        // present only by text.
        roof.Sms(Ines, L("GO GO GO. I'm in the front row!", "FONCE. Je suis au premier rang !"), Mood.Happy).WithSound(ping);
        roof.Say(Julien, Mood.Happy, L("May I offer you my arm?", "Puis-je vous offrir mon bras ?"));
        // Both answers open the gala, but at different points. Taking his arm starts at the first
        // line, with the narration and the sparkle; walking in alone starts at "alone", one line
        // later, and misses both.
        roof.Decide(L("Do you take his arm?", "Prenez-vous son bras ?"), Mood.Happy,
            new AnswerPlan(L("Take it.", "Le prendre."), new Target("gala", null)),
            new AnswerPlan(L("Walk in alone, then find him inside.", "Entrer seule, puis le retrouver dedans."), new Target("gala", "alone")));

        // Default is set one character at a time, so the chain has a call for each of the three
        // who speak here besides Maya.
        var gala = ep.Scene("gala", "The Starlight Gala", $"{Id}/bg/ballroom.png", galaTheme).Default(Laurent, 1, Mood.Neutral).Default(Colette, 1, Mood.Happy)
            .Default(Julien, 1, Mood.Happy);
        gala.Narrate(L("The doors open. A thousand lights, and every one of them on Maya.", "Les portes s'ouvrent. Mille lumières, toutes sur Maya.")).WithSound(sparkle);
        // The gown is put on in the labelled line because both entrances pass through it. Moved up
        // to the narration, the change would be lost for a player who walks in alone.
        gala.Say(Mood.Happy, L("Here we go.", "On y va.")).At("alone").Wear(dress: 5, hair: 3, access: 0);
        gala.Say(Colette, Mood.Happy, L("Look at them. They can't stop looking.", "Regarde-les. Ils n'arrivent pas à détourner les yeux."));
        gala.Say(Laurent, Mood.Surprised, L("Mademoiselle. I was wrong about young designers.", "Mademoiselle. Je me trompais sur les jeunes créateurs."), dress: 1);
        gala.Say(Julien, Mood.Happy, L("Smile. This one goes on the front page.", "Souriez. Celle-ci fera la une."));
        gala.Say(Julien, Mood.Happy, L("...There. Now, would you dance with me?", "...Voilà. Et maintenant, vous dansez avec moi ?"));
        // "Yes" opens the morning at its first line, while "One dance" enters at "work", one line
        // further on.
        gala.Decide(L("Do you dance with Julien?", "Dansez-vous avec Julien ?"), Mood.Happy,
            new AnswerPlan(L("Yes.", "Oui."), new Target("morning", null)),
            new AnswerPlan(L("One dance, then back to work.", "Une danse, puis au travail."), new Target("morning", "work")));

        var morning = ep.Scene("morning", "The morning after", $"{Id}/bg/park.png", cityTheme);
        // Only the "Yes" path shows this line. Anything both paths need, such as taking off the
        // gown, has to come at "work" or after it.
        morning.Narrate(L("Sunday morning. The papers are full of silver stars.", "Dimanche matin. Les journaux sont pleins d'étoiles d'argent."));
        // The morning after, out of the gown and back in the look she chose.
        morning.Say(Mood.Happy, L("I still can't believe it.", "Je n'arrive toujours pas à y croire.")).At("work").Revert();
        morning.Say(Julien, Mood.Happy, L("Believe it. Same café, same time?", "Crois-y. Même café, même heure ?"));
        morning.Narrate(L("To be continued...", "À suivre..."));
    }
}
