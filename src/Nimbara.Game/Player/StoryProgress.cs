namespace Nimbara;

/// <summary>
/// Where the player stands in one story, and the story's per-player counters. Stored per story as JSON with these
/// member names in this order.
/// </summary>
public class StoryProgress
{
    public int episodeNum;
    public double remainingTime;
    public int startEpisodeUnlockYear;
    public int startEpisodeUnlockMonth;
    public int startEpisodeUnlockDay;
    public int startEpisodeUnlockHour;
    public int startEpisodeUnlockMinute;
    public int startEpisodeUnlockSecond;
    public int sceneNum;
    public int dialogueNum;
    public int highestEpisodeNum;
    public int highestEpisodeClaimed;
    public int secondaryMain;
    public bool secondaryMainPicked;

    public void ResetTimer()
    {
        remainingTime = 0;
        startEpisodeUnlockYear = startEpisodeUnlockMonth = startEpisodeUnlockDay = 0;
        startEpisodeUnlockHour = startEpisodeUnlockMinute = startEpisodeUnlockSecond = 0;
    }

    public bool HasTimeToUnlock() =>
        startEpisodeUnlockYear > 0 || startEpisodeUnlockMonth > 0 || startEpisodeUnlockDay > 0 ||
        startEpisodeUnlockHour > 0 || startEpisodeUnlockMinute > 0 || startEpisodeUnlockSecond > 0;

    public void SetChapterCompleteTime(DateTime dateTime)
    {
        startEpisodeUnlockYear = dateTime.Year;
        startEpisodeUnlockMonth = dateTime.Month;
        startEpisodeUnlockDay = dateTime.Day;
        startEpisodeUnlockHour = dateTime.Hour;
        startEpisodeUnlockMinute = dateTime.Minute;
        startEpisodeUnlockSecond = dateTime.Second;
    }

    /// <summary>The moment stored by <see cref="SetChapterCompleteTime"/>; only meaningful when <see cref="HasTimeToUnlock"/>.</summary>
    public DateTime GetChapterCompleteTime()
    {
        // Fields out of range (an edited or half-written record) give the earliest valid moment rather than a crash.
        try
        {
            return new DateTime(startEpisodeUnlockYear, startEpisodeUnlockMonth, startEpisodeUnlockDay,
                startEpisodeUnlockHour, startEpisodeUnlockMinute, startEpisodeUnlockSecond);
        }
        catch (ArgumentOutOfRangeException)
        {
            return DateTime.MinValue;
        }
    }
}
