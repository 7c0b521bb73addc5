/*
 * Builds the plan of a two-episode mystery as plain data, first the registered sounds, characters
 * and items, then the scenes line by line. Episode one branches inside a single scene through
 * labels, while episode two moves from scene to scene by id. Lines run in the order they are added
 * unless an answer or GoTo jumps elsewhere, so inserting or moving a line can change what a branch
 * shows. Sounds and characters are referred to by their position in the lists, and items by
 * picture name.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A mystery on rails: a ticket for a compartment that was closed forty years ago.</summary>
public static class NightTrain
{
    /// <summary>
    /// Prefixes the sound and background paths and is handed to Cast, so it has to agree with the
    /// asset folder name.
    /// </summary>
    public const string Id = "night-train";

    /// <summary>
    /// Takes the English text, then the French; With adds further languages, which only the story
    /// name has here.
    /// </summary>
    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("The Night Train", "Le Train de nuit").With("Der Nachtzug", "El tren nocturno", "O Trem Noturno", "Ночной поезд"),
            Gist = L("Elise's ticket is for car 4, compartment 7. Car 4 has only six compartments.",
                "Le billet d'Élise indique voiture 4, compartiment 7. La voiture 4 n'en compte que six."),
            Category = L("Mystery", "Mystère"),
            CoverScene = "train",
            CoverLook = (1, 2, 1, 1),
        };
        // Position 0, the number the scenes below pass as their last argument; the chime after it
        // is 1, the number given to WithSound. Swapping the two lines would play the theme as an
        // effect.
        s.Sounds.Add(new SoundPlan("city", "City theme", $"{Id}/sounds/city_theme.mp3"));
        s.Sounds.Add(new SoundPlan("chime", "Chime", $"{Id}/sounds/chime.mp3"));
        s.Characters.Add(Cast.Heroine(Id, L("Elise", "Élise")));
        s.Characters.Add(Cast.Secondary(Id, "bruno", L("Bruno", "Bruno"), new Look(0xE3B38F, 0x8C8C8C, 0, true, 0x4A3020),
            [new Outfit(0x1D3557, 0x1D3557, 0xC9A227, 3), new Outfit(0x1D3557, 0x1D3557, 0xE63946, 1)], "The conductor of the sleeper."));
        s.Items.Add(new ItemPlan("Train ticket", "ticket.png"));

        var ep = new EpisodePlan("ep1") { Name = "Compartment Seven", Gist = "A seat that does not exist." };
        s.Episodes.Add(ep);
        var cabin = ep.Scene("cabin", "Compartment seven", $"{Id}/bg/train.png", 0).Default(1, 0, Mood.Neutral);
        cabin.Narrate(L("The sleeper pulls out of the station at midnight, right on time.", "Le train de nuit quitte la gare à minuit, pile à l'heure."));
        // The picture name has to match the ItemPlan registered above, character for character,
        // since nothing else links the two.
        cabin.ShowItem("ticket.png", L("The ticket says car 4, compartment 7, in faded purple ink.", "Le billet indique voiture 4, compartiment 7, d'une encre violette passée.")).WithSound(1);
        cabin.Say(1, Mood.Surprised, L("Compartment seven? Madam, that one was closed forty years ago.", "Le compartiment sept ? Madame, il est fermé depuis quarante ans."));
        cabin.Say(Mood.Neutral, L("And yet here I am, sitting in it.", "Et pourtant, j'y suis assise."));
        // A Target with a null scene stays in this scene and jumps to a label. "why" and "stay"
        // are set by At on the lines that follow.
        cabin.Decide(L("What do you ask the conductor?", "Que demandez-vous au contrôleur ?"), Mood.Neutral,
            new AnswerPlan(L("Who closed it, and why?", "Qui l'a fermé, et pourquoi ?"), new Target(null, "why")),
            new AnswerPlan(L("Can I stay here anyway?", "Je peux quand même rester ?"), new Target(null, "stay")));
        // The GoTo skips the "stay" line. Asking who closed it plays "why" then "hills"; asking to
        // stay plays "stay" and runs on into "hills". Without the jump, the first path would show
        // both of Bruno's replies.
        cabin.Say(1, Mood.Sad, L("A passenger vanished from it. Between two stations.", "Une passagère y a disparu. Entre deux gares.")).At("why").GoTo(null, "hills");
        cabin.Say(1, Mood.Neutral, L("Stay, if you like. But lock the door.", "Restez, si vous voulez. Mais fermez à clé.")).At("stay");
        cabin.Narrate(L("Outside, the hills slide by under the moon.", "Dehors, les collines défilent sous la lune.")).At("hills");

        var ep2 = new EpisodePlan("ep2") { Name = "The Passenger", Gist = "Two knocks on the door, and a name on the platform." };
        s.Episodes.Add(ep2);
        // Bruno changes to his second outfit, numbered from 0, for this episode.
        var knock = ep2.Scene("knock", "Compartment seven, later", $"{Id}/bg/train.png", 0).Default(1, 1, Mood.Surprised);
        knock.Narrate(L("Past three o'clock, someone knocks twice.", "Passé trois heures, quelqu'un frappe deux fois.")).WithSound(1);
        knock.Say(Mood.Surprised, L("Hello? Bruno, is that you?", "Allô ? Bruno, c'est vous ?"));
        knock.Say(1, Mood.Surprised, L("It wasn't me. But look: the corridor has a door that wasn't there before.", "Ce n'était pas moi. Mais regardez : le couloir a une porte qui n'y était pas."));
        // Here the Target names a scene and leaves the label null, so both answers start at the
        // first line of "arrival". That scene is created further down, which works because the
        // target holds only its id as text; a misspelt id would still compile.
        knock.Decide(L("Do you open the new door?", "Ouvrez-vous la nouvelle porte ?"), Mood.Surprised,
            new AnswerPlan(L("Open it.", "L'ouvrir."), new Target("arrival", null)),
            new AnswerPlan(L("Slip a note under it first (gems).", "Glisser d'abord un mot dessous (gemmes)."), new Target("arrival", null)) { Cost = 5 });

        var arrival = ep2.Scene("arrival", "Arrival at dawn", $"{Id}/bg/street-dawn.png", 0);
        arrival.Narrate(L("At dawn the train stops. On the platform, an old lady waves at Elise.", "À l'aube, le train s'arrête. Sur le quai, une vieille dame fait signe à Élise."));
        arrival.Think(Mood.Happy, L("She has my grandmother's smile. And my ticket in her hand.", "Elle a le sourire de ma grand-mère. Et mon billet à la main."));
        arrival.Narrate(L("To be continued...", "À suivre..."));
        return s;
    }
}
