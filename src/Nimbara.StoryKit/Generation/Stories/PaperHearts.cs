/*
 * Describes a two-episode romance as a StoryPlan that Build fills from top to bottom: details,
 * sounds, characters, items, then episodes. Both episodes are written straight into the plan, with
 * scenes that hold lines in playing order. Choices never leave their scene: each answer jumps to a
 * label, and the branches meet again a line or two later. Lines point to sounds and characters by
 * list position, so the registration order above the episodes has to hold.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A quiet romance in a town library: letters left inside returned books.</summary>
public static class PaperHearts
{
    /// <summary>
    /// Used as the root folder of the asset paths as well as the story's key, so the two change
    /// together.
    /// </summary>
    public const string Id = "paper-hearts";

    /// <summary>
    /// Keeps the paired texts below short: English on the left, French on the right.
    /// </summary>
    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("Paper Hearts", "Cœurs de papier").With("Papierherzen", "Corazones de papel", "Corações de Papel", "Бумажные сердца"),
            Gist = L("A returned book, a letter never sent, and a librarian who cannot stop reading.",
                "Un livre rendu, une lettre jamais envoyée, et une bibliothécaire qui ne peut s'arrêter de lire."),
            Category = L("Romance", "Romance"),
            CoverScene = "library",
            CoverLook = (2, 3, 3, 1),
        };
        s.Sounds.Add(new SoundPlan("warm", "Warm theme", $"{Id}/sounds/warm_theme.mp3"));
        s.Sounds.Add(new SoundPlan("chime", "Chime", $"{Id}/sounds/chime.mp3"));
        // The heroine has to be added first. Lines without a character number belong to her, and
        // Theo's lines use 1, his position in the list.
        s.Characters.Add(Cast.Heroine(Id, L("Rosa", "Rosa")));
        s.Characters.Add(Cast.Secondary(Id, "theo", L("Theo", "Théo"), new Look(0xF2CDAF, 0x6B3A24, 0, true, 0x2E86AB),
            [new Outfit(0xE9D8A6, 0x6F4E37, 0x9B2226, 2), new Outfit(0x457B9D, 0x1D3557, 0xF1FAEE, 1)], "The bookbinder from across the street."));
        // Both items are looked up by picture name in ShowItem, the letter in the first episode
        // and the book in the second, so renaming a picture means changing it in both places.
        s.Items.Add(new ItemPlan("Unsent letter", "letter.png"));
        s.Items.Add(new ItemPlan("Poetry book", "book.png"));

        var ep = new EpisodePlan("ep1") { Name = "Returned Late", Gist = "A love letter falls out of a poetry book." };
        s.Episodes.Add(ep);
        var desk = ep.Scene("desk", "The library", $"{Id}/bg/library.png", 0).Default(1, 0, Mood.Happy);
        desk.Narrate(L("The town library, a rainy Tuesday. The returns box is full.", "La bibliothèque de la ville, un mardi pluvieux. La boîte des retours est pleine."));
        desk.ShowItem("letter.png", L("Inside a poetry book: a letter, never sent, signed only \"T.\"", "Dans un recueil de poèmes : une lettre jamais envoyée, signée seulement « T. »")).WithSound(1);
        desk.Say(Mood.Surprised, L("\"I have loved you since the first page.\" Who writes like that?", "« Je t'aime depuis la première page. » Qui écrit comme ça ?"));
        desk.Say(1, Mood.Happy, L("Sorry, I think I left something in that book.", "Pardon, je crois que j'ai oublié quelque chose dans ce livre."));
        // The labels are plain text and are attached to lines only afterwards, so each name here
        // needs a matching At in this same scene.
        desk.Decide(L("What do you do with the letter?", "Que faites-vous de la lettre ?"), Mood.Surprised,
            new AnswerPlan(L("Hand it back to him.", "La lui rendre."), new Target(null, "back")),
            new AnswerPlan(L("Ask him who it was for.", "Lui demander à qui elle était destinée."), new Target(null, "ask")));
        // Jumps over the next line, which answers the other question. Handing the letter back
        // plays "back" then "close"; asking about it plays "ask" and runs on into "close". If the
        // GoTo went, Theo would give two different explanations in a row.
        desk.Say(1, Mood.Sad, L("Thank you. It was for someone who never wrote back.", "Merci. Elle était pour quelqu'un qui n'a jamais répondu.")).At("back").GoTo(null, "close");
        desk.Say(1, Mood.Happy, L("For whoever finds it. I leave one in every book I return.", "Pour qui la trouvera. J'en laisse une dans chaque livre que je rends.")).At("ask");
        desk.Think(Mood.Happy, L("Every book? Then I have some reading to do.", "Chaque livre ? Alors j'ai de la lecture.")).At("close");

        var ep2 = new EpisodePlan("ep2") { Name = "Between the Pages", Gist = "Rosa goes looking for the other letters." };
        s.Episodes.Add(ep2);
        // No Default call is made here, since Rosa is alone among the shelves and Theo has no line
        // until the café.
        var shelves = ep2.Scene("shelves", "Among the shelves", $"{Id}/bg/library.png", 0);
        shelves.Narrate(L("Rosa checks every book Theo has ever borrowed. There are forty-two.", "Rosa vérifie chaque livre que Théo a emprunté. Il y en a quarante-deux."));
        shelves.ShowItem("book.png", L("In the very last one, a letter with her name on it.", "Dans le tout dernier, une lettre qui porte son nom.")).WithSound(1);
        shelves.Say(Mood.Happy, L("\"To the librarian who reads the letters.\" He knew!", "« À la bibliothécaire qui lit les lettres. » Il savait !"));

        // Theo appears in outfit 1, the second of his two. The scene follows the shelves in the
        // plan and no answer leads to it, so it is reached by playing on from there.
        var cafe = ep2.Scene("cafe", "The café across the street", $"{Id}/bg/cafe.png", 0).Default(1, 1, Mood.Happy);
        cafe.Say(1, Mood.Happy, L("You found it. I hoped you would.", "Tu l'as trouvée. J'espérais que tu la trouverais."));
        // Both answers share the label "rain", so the reply sets the tone without changing what
        // follows. A separate reaction for one of them would need its own label and a GoTo past
        // the other.
        cafe.Decide(L("What do you say to Theo?", "Que dites-vous à Théo ?"), Mood.Happy,
            new AnswerPlan(L("Write me another one.", "Écris-m'en une autre."), new Target(null, "rain")),
            new AnswerPlan(L("Next time, just ask me out for coffee.", "La prochaine fois, invite-moi simplement à prendre un café."), new Target(null, "rain")));
        cafe.Narrate(L("Outside, the rain stops.", "Dehors, la pluie s'arrête.")).At("rain");
        return s;
    }
}
