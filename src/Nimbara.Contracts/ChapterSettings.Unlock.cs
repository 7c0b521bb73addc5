using System.Globalization;

namespace Nimbara.APIData;

// What a chapter's settings mean: its wait, whether it waits locked, whether it pays a reward.
public partial class ChapterSettings
{
    /// <summary>The hours of <see cref="unlockTime"/>; 0 when absent or unreadable.</summary>
    public int UnlockHours => UnlockPart(0);

    /// <summary>The minutes of <see cref="unlockTime"/>; 0 when absent or unreadable.</summary>
    public int UnlockMinutes => UnlockPart(1);

    /// <summary>The seconds of <see cref="unlockTime"/>; 0 when absent or unreadable.</summary>
    public int UnlockSeconds => UnlockPart(2);

    /// <summary>Locked when the chapter has a wait and a price to skip it; a chapter without a wait is never locked.</summary>
    public bool IsLocked()
    {
        if (UnlockHours <= 0 && UnlockMinutes <= 0 && UnlockSeconds <= 0) return false;
        return unlockGems > 0 || unlockKeys > 0;
    }

    public bool HasReward() => gemReward > 0 || keyReward > 0;

    // The server edits this text by hand: a missing or unreadable part ("1:x", "2") reads as 0 instead of failing
    // every chapter end that asks for it.
    private int UnlockPart(int index)
    {
        if (string.IsNullOrEmpty(unlockTime)) return 0;
        var parts = unlockTime.Split(':');
        return index < parts.Length && int.TryParse(parts[index].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
