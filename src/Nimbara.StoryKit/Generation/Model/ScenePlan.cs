namespace Nimbara.StoryKit.Generation.Model;

/// <summary>A scene in play order; entries are added with the authoring methods and numbered when written.</summary>
public sealed class ScenePlan(string key, string name, string background, int defaultSound)
{
    public string Key { get; } = key;
    public string Name { get; } = name;
    public string Background { get; } = background;
    public int DefaultSound { get; } = defaultSound;
    public string Gist { get; init; } = "";
    public List<(int Id, int Dress, int Exp)> Defaults { get; } = [];
    public List<EntryPlan> Entries { get; } = [];

    public ScenePlan Default(int character, int dress, int expression)
    {
        Defaults.Add((character, dress, expression));
        return this;
    }

    private LinePlan Add(LinePlan line)
    {
        Entries.Add(line);
        return line;
    }

    public LinePlan Narrate(Loc text) => Add(new LinePlan(text) { Narrator = true });

    public LinePlan Notice(int kind, Loc text) => Add(new LinePlan(text) { Narrator = true, NoticeKind = kind });

    /// <summary>A line of the main character (speaker 0).</summary>
    public LinePlan Say(int mood, Loc text) => Add(new LinePlan(text) { Speaker = 0, Mood = mood });

    public LinePlan Think(int mood, Loc text) => Add(new LinePlan(text) { Speaker = 0, Mood = mood, Thinking = true });

    /// <summary>A line of a secondary character; dress -1 takes the scene default.</summary>
    public LinePlan Say(int speaker, int mood, Loc text, int dress = -1) =>
        Add(new LinePlan(text) { Speaker = speaker, Mood = mood, SpeakerDress = dress });

    /// <summary>
    /// A line of a phone call with <paramref name="caller"/>, the other party on the phone screen. The caller speaks
    /// unless another <paramref name="speaker"/> is named (the main character answering is speaker 0).
    /// </summary>
    public LinePlan Call(int caller, Loc text, int mood = -1, int outfit = -1, int? speaker = null) =>
        Add(new LinePlan(text) { Speaker = speaker ?? caller, Mood = Math.Max(mood, 0), IsCall = true, Caller = caller, CallerMood = mood, CallerOutfit = outfit });

    /// <summary>A text message in the thread with <paramref name="partner"/>; sent by the partner unless another sender is named.</summary>
    public LinePlan Sms(int partner, Loc text, int mood = -1, int outfit = -1, int? sender = null) =>
        Add(new LinePlan(text) { Speaker = sender ?? partner, Mood = Math.Max(mood, 0), IsSms = true, Caller = partner, CallerMood = mood, CallerOutfit = outfit });

    public LinePlan ShowItem(string img, Loc text) => Add(new LinePlan(text) { Narrator = true, ItemToShow = img });

    public LinePlan ChooseItem(Loc text, params ItemChoicePlan[] choices)
    {
        var line = Add(new LinePlan(text) { Narrator = true });
        line.ItemChoices.AddRange(choices);
        return line;
    }

    public DecisionPlan Decide(Loc question, int mood, params AnswerPlan[] answers)
    {
        var decision = new DecisionPlan(question) { Mood = mood };
        decision.Answers.AddRange(answers);
        Entries.Add(decision);
        return decision;
    }
}

/// <summary>A place in the story: a scene by key (null = the scene of the entry) and an entry by label (null = first).</summary>
public sealed record Target(string? Scene, string? Entry);

public abstract class EntryPlan
{
    public string? Label { get; set; }
    public int Sound { get; set; } = -1;
}

public sealed record LimitPlan(int Dress, string? GotoLabel = null, int Gems = -1);

public sealed record ItemChoicePlan(string Img, int Cost, string? GotoLabel = null);
