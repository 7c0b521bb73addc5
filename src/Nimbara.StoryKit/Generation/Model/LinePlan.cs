namespace Nimbara.StoryKit.Generation.Model;

/// <summary>One dialogue line. The fluent setters keep the story scripts short.</summary>
public sealed class LinePlan(Loc text) : EntryPlan
{
    public Loc Text { get; } = text;
    public bool Narrator { get; init; }
    public int NoticeKind { get; init; }
    public int Speaker { get; init; }
    public int Mood { get; init; }
    public int SpeakerDress { get; init; } = -1;
    public bool Thinking { get; init; }
    public bool IsCall { get; init; }
    public bool IsSms { get; init; }
    public int Caller { get; init; }
    public int CallerMood { get; init; } = -1;
    public int CallerOutfit { get; init; } = -1;
    public string? ItemToShow { get; init; }
    public List<ItemChoicePlan> ItemChoices { get; } = [];
    public string CustomName { get; private set; } = "";
    public (int Dress, int Hair, int Access)? Outfit { get; private set; }
    public bool RevertOutfit { get; private set; }
    public Target? Jump { get; private set; }
    public bool DressingRoom { get; private set; }
    public bool Limited { get; private set; }
    public List<LimitPlan> Limits { get; } = [];
    public (bool Hair, bool Access)? RoomOptions { get; private set; }

    public LinePlan At(string label) { Label = label; return this; }

    public LinePlan WithSound(int sound) { Sound = sound; return this; }

    public LinePlan Named(string name) { CustomName = name; return this; }

    /// <summary>The name a phone line shows for its caller instead of the character's.</summary>
    public string? CallerName { get; private set; }

    public LinePlan CalledAs(string name) { CallerName = name; return this; }

    public LinePlan Wear(int dress = -1, int hair = -1, int access = -1) { Outfit = (dress, hair, access); return this; }

    public LinePlan Revert() { RevertOutfit = true; return this; }

    public LinePlan GoTo(string? scene, string? entry = null) { Jump = new Target(scene, entry); return this; }

    /// <summary>"Next" on this line opens the dressing room; with limits, only those dresses are offered.</summary>
    public LinePlan OpenDressingRoom(bool hair = true, bool access = true, params LimitPlan[] limits)
    {
        DressingRoom = true;
        Limited = limits.Length > 0;
        Limits.AddRange(limits);
        RoomOptions = (hair, access);
        return this;
    }
}

public sealed class DecisionPlan(Loc question) : EntryPlan
{
    public Loc Question { get; } = question;
    public int Mood { get; init; }
    public bool IsCall { get; set; }
    public bool IsSms { get; set; }
    public int Caller { get; set; }
    public string? CustomName { get; init; }
    public List<AnswerPlan> Answers { get; } = [];

    public DecisionPlan At(string label) { Label = label; return this; }

    public DecisionPlan WithSound(int sound) { Sound = sound; return this; }
}

/// <summary>One answer. Where play goes next is always written out, so a stale scene target never lingers.</summary>
public sealed class AnswerPlan(Loc statement, Target next)
{
    public Loc Statement { get; } = statement;
    public Target Next { get; } = next;
    public int Cost { get; init; }
    public bool AllowSpin { get; init; }
    public bool DressingRoom { get; init; }

    /// <summary>Where play continues after the dressing room when no dress-specific jump applies.</summary>
    public string? AfterRoomLabel { get; init; }

    public List<LimitPlan> Limits { get; init; } = [];
    public (bool Hair, bool Access) RoomOptions { get; init; } = (false, false);
}
