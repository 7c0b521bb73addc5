using Nimbara.APIData;

namespace Nimbara.Server.Ledger;

/// <summary>What a grant rule may ask about the player's earlier grants and play, read in the grant's own transaction.</summary>
internal interface IGrantHistory
{
    /// <summary>Applied entries of any of these reasons.</summary>
    int Count(params string[] sources);

    /// <summary>Applied entries of this reason that paid exactly these amounts.</summary>
    int CountPaying(string source, long gems, long keys);

    /// <summary>When the first entry of any of these reasons was applied, or null.</summary>
    DateTimeOffset? First(params string[] sources);

    /// <summary>What the latest applied entry of this reason paid, and when; null when there is none.</summary>
    (long Gems, long Keys, DateTimeOffset At)? Last(string source);

    /// <summary>Chapters the player has reached, all stories together (the chapter being read counts).</summary>
    int ChaptersReached();

    DateTimeOffset RegisteredAt();
}

/// <summary>The server's settings the rules read: from its options and the documents it serves the game.</summary>
internal sealed record GrantSettings(TimeSpan AdCooldown, int MaxChapterGems, int MaxChapterKeys)
{
    /// <summary>For reports that grant nothing, which no rule reads.</summary>
    public static readonly GrantSettings None = new(TimeSpan.Zero, 0, 0);

    /// <summary>The gems and keys each chapter of the chapter settings pays; a chapter reward pays one of these exactly.</summary>
    public IReadOnlySet<(long Gems, long Keys)> ChapterRewards { get; init; } = new HashSet<(long, long)>();
}

/// <summary>One grant as the ledger would apply it: what it pays in each currency, when, and the player's history.</summary>
internal sealed record Grant(long Gems, long Keys, DateTimeOffset Now, GrantSettings Settings, IGrantHistory History);

/// <summary>
/// The rule of one grant reason: <see cref="Pays"/> checks the amounts against what that reward can pay (no history
/// needed), <see cref="Often"/> checks how often it may be paid against the player's history and the server's clock.
/// Each returns the refusal as a clear text, or null.
/// </summary>
internal sealed record GrantRule(string Source, Func<long, long, GrantSettings, string?> Pays, Func<Grant, string?> Often);

/// <summary>
/// Every grant reason's rule, beside the sign and currency rules of <see cref="CurrencyReportRules"/>. A report the
/// game queued while offline may arrive late and together with others, so "once per period" is counted over the
/// whole time since the first such grant, with a small allowance, rather than between two neighbouring reports.
/// </summary>
internal static class GrantRules
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    /// <summary>Reasons paid by an advertisement watched for currency; they share one cool-down.</summary>
    private static readonly string[] AdReasons = ["BANNER_AD", "SHOP_AD", "CHAPTER_BONUS_AD"];

    /// <summary>Ad grants that may arrive together (a queue sent again after being offline).</summary>
    private const int AdAllowance = 3;

    public static readonly IReadOnlyList<GrantRule> All =
    [
        new("CHAPTER_COMPLETE", ChapterReward, g => OncePerChapter(g, "CHAPTER_COMPLETE")),
        new("CHAPTER_BONUS_AD", ChapterReward, g => OncePerChapter(g, "CHAPTER_BONUS_AD") ?? OncePerAdCooldown(g)),
        new("DAILY_REWARD", (gems, keys, _) => OneOf(RewardTables.DailyDays, gems, keys, "a day of the daily calendar"), g => OncePerDay(g) ?? DayInSequence(g)),
        new("WHEEL", (gems, keys, _) => OneOf(RewardTables.WheelSectors, gems, keys, "a prize of the wheel"), OncePerSpin),
        new("LOYALITY", (gems, keys, _) => keys == 0 && RewardTables.LoyaltyTargets.Any(t => t.Gems == gems) ? null : "not the reward of a loyalty target", LoyaltyTarget),
        new("CHAPTERS", (gems, keys, _) => gems == 0 && RewardTables.ChapterTargets.Any(t => t.Keys == keys) ? null : "not the reward of a chapter target",
            ChapterTarget),
        new("KEYS_REFILL", (gems, keys, _) => (gems, keys) == (0, RewardTables.RefillKeys) ? null : $"the keys refill pays {RewardTables.RefillKeys} keys",
            g => Paced(g, TimeSpan.FromSeconds(RewardTables.RefillSeconds), 1, "KEYS_REFILL") ? null : $"one keys refill every {RewardTables.RefillSeconds} seconds"),
        new("BANNER_AD", (gems, keys, _) => (gems, keys) == (RewardTables.AdGems, 0) ? null : $"an advertisement pays {RewardTables.AdGems} gems", OncePerAdCooldown),
        new("SHOP_AD", (gems, keys, _) => (gems, keys) == (RewardTables.AdGems, 0) || (gems, keys) == (0, RewardTables.AdKeys) ? null
            : $"an advertisement pays {RewardTables.AdGems} gems or {RewardTables.AdKeys} key", OncePerAdCooldown),
        new(RewardTables.OnboardingReason, (gems, keys, _) => (gems, keys) == (RewardTables.OnboardingGems, 0) ? null : $"the introduction pays {RewardTables.OnboardingGems} gems",
            g => g.History.Count(RewardTables.OnboardingReason) == 0 ? null : "the introduction's reward has been paid already"),
    ];

    public static GrantRule? Find(string source) => All.FirstOrDefault(r => r.Source == source);

    /// <summary>What one chapter of the chapter settings pays, exactly: a chapter reward of another amount was not earned.</summary>
    private static string? ChapterReward(long gems, long keys, GrantSettings s) =>
        gems <= s.MaxChapterGems && keys <= s.MaxChapterKeys && s.ChapterRewards.Contains((gems, keys))
            ? null
            : $"no chapter pays {gems} gems and {keys} keys (a chapter pays at most {s.MaxChapterGems} gems and {s.MaxChapterKeys} keys)";

    private static string? OneOf(IReadOnlyList<(int Gems, int Keys)> table, long gems, long keys, string what) =>
        table.Any(t => t.Gems == gems && t.Keys == keys) ? null : "not " + what;

    private static string? OncePerChapter(Grant g, string source) =>
        g.History.Count(source) < g.History.ChaptersReached() ? null : "every chapter reached has been paid already";

    /// <summary>
    /// One calendar day per 24 hours of the server's clock since the first. The calendar's cycle may start up to a day
    /// before its first collection, which is the one day of allowance.
    /// </summary>
    private static string? OncePerDay(Grant g) =>
        Paced(g, Day, 2, "DAILY_REWARD") ? null : "today's daily reward has been paid already";

    /// <summary>
    /// The calendar pays its days in order: day 1 opens a cycle, day 2 may too (when the cycle's first day was offered
    /// and not collected), and any later day follows the day before it, collected less than two days earlier.
    /// </summary>
    private static string? DayInSequence(Grant g)
    {
        var day = DailyDay(g.Gems, g.Keys);
        if (day <= 2)
        {
            return null;
        }

        return g.History.Last("DAILY_REWARD") is { } last && DailyDay(last.Gems, last.Keys) == day - 1 && g.Now - last.At < 2 * Day
            ? null
            : $"day {day} of the daily calendar follows day {day - 1} of the day before";
    }

    private static int DailyDay(long gems, long keys)
    {
        for (var i = 0; i < RewardTables.DailyDays.Count; i++)
        {
            if (RewardTables.DailyDays[i].Gems == gems && RewardTables.DailyDays[i].Keys == keys)
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>
    /// A prize per spin the player could have had: the first spin, one free spin a day, one for each daily reward that
    /// gives a spin and each spin bought, and one for each chapter reached (a chapter end or an answer may offer a spin).
    /// </summary>
    private static string? OncePerSpin(Grant g)
    {
        var h = g.History;
        var days = h.First("WHEEL") is { } first ? WholeSteps(g.Now - first, Day) : 0;
        var dailySpins = Enumerable.Range(1, RewardTables.DailyDays.Count).Where(RewardTables.DailyGivesSpin)
            .Sum(day => h.CountPaying("DAILY_REWARD", RewardTables.DailyDays[day - 1].Gems, RewardTables.DailyDays[day - 1].Keys));
        var spins = 2 + days + dailySpins + h.Count("WHEEL_COST") + h.ChaptersReached();
        return h.Count("WHEEL") < spins ? null : "no spin of the wheel is left to pay";
    }

    private static string? LoyaltyTarget(Grant g)
    {
        var hours = RewardTables.LoyaltyTargets.First(t => t.Gems == g.Gems).Hours;
        if (g.History.CountPaying("LOYALITY", g.Gems, 0) > 0)
        {
            return "this loyalty target has been paid already";
        }

        // Time played cannot exceed the time since the player registered.
        return g.Now - g.History.RegisteredAt() >= TimeSpan.FromHours(hours) ? null : $"this loyalty target needs {hours} hours of play";
    }

    private static string? ChapterTarget(Grant g)
    {
        var chapters = RewardTables.ChapterTargets.First(t => t.Keys == g.Keys).Chapters;
        if (g.History.CountPaying("CHAPTERS", 0, g.Keys) > 0)
        {
            return "this chapter target has been paid already";
        }

        return g.History.ChaptersReached() >= chapters ? null : $"this chapter target needs {chapters} chapters";
    }

    private static string? OncePerAdCooldown(Grant g) =>
        g.Settings.AdCooldown <= TimeSpan.Zero || Paced(g, g.Settings.AdCooldown, AdAllowance, AdReasons)
            ? null
            : $"one advertisement pays every {(int)g.Settings.AdCooldown.TotalSeconds} seconds";

    /// <summary>True when fewer grants of these reasons were applied than whole periods since the first, plus the allowance.</summary>
    private static bool Paced(Grant g, TimeSpan period, int allowance, params string[] sources)
    {
        var steps = g.History.First(sources) is { } first ? WholeSteps(g.Now - first, period) : 0;
        return g.History.Count(sources) < steps + allowance;
    }

    private static long WholeSteps(TimeSpan elapsed, TimeSpan period) => elapsed <= TimeSpan.Zero ? 0 : elapsed.Ticks / period.Ticks;
}
