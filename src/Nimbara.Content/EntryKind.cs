namespace Nimbara;

/// <summary>What an entry of a scene's play order is shown as.</summary>
public enum EntryKind
{
    /// <summary>The entry names no record of the scene.</summary>
    Missing,
    Decision,
    PhoneCall,
    TextMessage,
    /// <summary>A narrator line that shows an item's picture instead of its text.</summary>
    ItemDisplay,
    /// <summary>A narrator line that opens the item picker.</summary>
    ItemChoice,
    /// <summary>A narrator line shown as a notice of its <see cref="DialogueData.dType"/>.</summary>
    Notice,
    Narration,
    MainThought,
    MainSpeech,
    SecondarySpeech,
}

/// <summary>How a line's flags decide its kind: the first matching test wins.</summary>
public static class EntryKinds
{
    public static EntryKind Of(DialogueData line)
    {
        if (line.isCall) return EntryKind.PhoneCall;
        if (line.isSMS) return EntryKind.TextMessage;
        if (line.isNarrator)
        {
            if (!string.IsNullOrEmpty(line.itemToShow)) return EntryKind.ItemDisplay;
            if (line.HasItemChoices) return EntryKind.ItemChoice;
            if (line.dType != 0) return EntryKind.Notice;
            return EntryKind.Narration;
        }
        if (line.SpeakerNumber <= 0) return line.isThinking ? EntryKind.MainThought : EntryKind.MainSpeech;
        return EntryKind.SecondarySpeech;
    }

    /// <summary>The kind of an entry text and the line it names (null when it is a decision or names nothing).</summary>
    public static EntryKind Of(string entry, DialogueData? line) =>
        SceneData.IsDecisionEntry(entry) ? EntryKind.Decision : line is null ? EntryKind.Missing : Of(line);
}
