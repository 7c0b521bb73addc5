/*
 * Builds the plan of a two-episode theatre drama, whose choices either skip a short aside or meet
 * again in the same scene. Build fills one StoryPlan from top to bottom: header, sounds,
 * characters and the one item come first, then the episodes that refer to them by position or file
 * name. Answers may name a scene that is created further down, because targets stay strings until
 * EpisodeDocumentWriter resolves them. Scene keys are searched only within their own episode, so a
 * jump cannot lead from one episode into the other.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>A theatre drama: five minutes before the curtain, the understudy is sent on.</summary>
public static class TheUnderstudy
{
    public const string Id = "the-understudy";

    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        var s = new StoryPlan(Id)
        {
            Name = L("The Understudy", "La Doublure").With("Die Zweitbesetzung", "La suplente", "A Substituta", "Дублёрша"),
            Gist = L("Clara knows every line of the play. Tonight, eight hundred people will hear her say them.",
                "Clara connaît chaque réplique de la pièce. Ce soir, huit cents personnes vont l'entendre."),
            Category = L("Drama", "Drame"),
            CoverScene = "theatre",
            CoverLook = (0, 4, 2, 0),
        };
        // The waltz has to stay at position 0, since the first episode sets DefaultSound = 0, and
        // the chime at position 1 for WithSound(1).
        s.Sounds.Add(new SoundPlan("waltz", "Stage waltz", $"{Id}/sounds/gala_theme.mp3"));
        s.Sounds.Add(new SoundPlan("chime", "Chime", $"{Id}/sounds/chime.mp3"));
        s.Characters.Add(Cast.Heroine(Id, L("Clara", "Clara")));
        // With adds further languages by position after English and French, German first. Here
        // only the German name is given, while the story title passes four more languages.
        s.Characters.Add(Cast.Secondary(Id, "vidal", L("Madame Vidal", "Madame Vidal").With("Frau Vidal"), new Look(0xF0C8A8, 0x1B1B1B, 1, false, 0x3E6E8E),
            [new Outfit(0x1B1B1B, 0x1B1B1B, 0xE63946, 4), new Outfit(0x6D597A, 0x22223B, 0xE9C46A, 1)], "The director of the company."));
        // The file name is the link to the item: ShowItem("rose.png") in the stage scene repeats
        // it, so rename both together.
        s.Items.Add(new ItemPlan("Red rose", "rose.png"));

        // DefaultSound = 0 is a real choice and not "none": the writer puts out "0" for it and an
        // empty string only for negative values.
        var ep = new EpisodePlan("ep1") { Name = "Five Minutes to Curtain", Gist = "The lead has lost her voice.", DefaultSound = 0, AudioPath = "gala_theme" };
        s.Episodes.Add(ep);
        var wings = ep.Scene("wings", "Backstage", $"{Id}/bg/theatre.png", 0).Default(1, 0, Mood.Angry);
        wings.Narrate(L("Five minutes to curtain. The lead actress has lost her voice.", "Cinq minutes avant le lever de rideau. L'actrice principale a perdu sa voix."));
        wings.Say(1, Mood.Angry, L("Clara. You know every line. Tonight, you are the Glass Queen.", "Clara. Tu connais chaque réplique. Ce soir, tu es la Reine de verre."));
        wings.Think(Mood.Surprised, L("Every line, yes. In front of eight hundred people, no.", "Chaque réplique, oui. Devant huit cents personnes, non."));
        // The first answer names a scene without an entry, so it is written as scene "1" (counted
        // from 0) with an empty entry and skips the "alone" line. The second stays in this scene
        // and goes to entry 5.
        wings.Decide(L("What do you tell Madame Vidal?", "Que répondez-vous à Madame Vidal ?"), Mood.Surprised,
            new AnswerPlan(L("I'm ready.", "Je suis prête."), new Target("stage", null)),
            new AnswerPlan(L("Give me one minute alone.", "Laissez-moi une minute seule."), new Target(null, "alone")));
        // This line has no jump and is not the first of its scene, so both of its go-to fields are
        // written empty. It closes the scene list before "stage", which keeps the reading order
        // right.
        wings.Think(Mood.Sad, L("Breathe. Grandmother said a stage is only a floor with lights.", "Respire. Grand-mère disait qu'une scène n'est qu'un plancher avec des lumières.")).At("alone");

        var stage = ep.Scene("stage", "On stage", $"{Id}/bg/theatre.png", 0);
        stage.Narrate(L("The curtain rises. The light is so bright that the audience disappears.", "Le rideau se lève. La lumière est si vive que le public disparaît."));
        stage.Say(Mood.Neutral, L("\"Who dares to enter the palace of glass?\"", "« Qui ose entrer dans le palais de verre ? »"));
        stage.ShowItem("rose.png", L("At the bow, a single red rose lands at her feet.", "Au salut, une rose rouge tombe à ses pieds.")).WithSound(1);
        stage.Say(Mood.Happy, L("They're standing up. All of them.", "Ils se lèvent. Tous."));

        var ep2 = new EpisodePlan("ep2") { Name = "The Review", Gist = "Everyone has read the papers. Except Clara." };
        s.Episodes.Add(ep2);
        var cafe = ep2.Scene("cafe", "The café, the next morning", $"{Id}/bg/cafe.png", 0).Default(1, 1, Mood.Happy);
        cafe.Narrate(L("The morning papers are spread across every table.", "Les journaux du matin couvrent toutes les tables."));
        cafe.Say(1, Mood.Happy, L("\"A star is born in the understudy's dress.\" Read it yourself.", "« Une étoile est née dans la robe de la doublure. » Lis toi-même."));
        cafe.Say(1, Mood.Happy, L("The lead is well again. But the company wants you in the next play.", "L'actrice va mieux. Mais la troupe te veut dans la prochaine pièce."));
        // Both answers go to the start of "rehearsal", so the reply is a matter of tone. To make
        // the paths differ, give one target an entry label and mark a line with At.
        cafe.Decide(L("What do you answer?", "Que répondez-vous ?"), Mood.Happy,
            new AnswerPlan(L("Yes! A role of my own!", "Oui ! Un rôle à moi !"), new Target("rehearsal", null)),
            new AnswerPlan(L("Only if she plays beside me.", "Seulement si elle joue à mes côtés."), new Target("rehearsal", null)));

        var rehearsal = ep2.Scene("rehearsal", "Rehearsal", $"{Id}/bg/theatre.png", 0);
        rehearsal.Narrate(L("Three weeks later, there are two names on the dressing-room door.", "Trois semaines plus tard, il y a deux noms sur la porte de la loge."));
        rehearsal.Say(Mood.Happy, L("Curtain up on Friday. I can't wait.", "Lever de rideau vendredi. J'ai hâte."));
        return s;
    }
}
