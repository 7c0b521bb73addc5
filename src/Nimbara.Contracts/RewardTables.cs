namespace Nimbara.APIData;

/// <summary>
/// The rewards the game pays from its own fixed tables (not from server documents): spin wheel sectors, the daily
/// calendar, the loyalty and chapter ladders and the advertisement offers. The server checks grants against them.
/// </summary>
public static class RewardTables
{
    /// <summary>Wheel sectors 1 to 8: gems and keys of each prize (sector 8 pays nothing).</summary>
    public static readonly IReadOnlyList<(int Gems, int Keys)> WheelSectors = [(20, 0), (5, 0), (100, 0), (0, 1), (0, 8), (10, 0), (3, 0), (0, 0)];

    /// <summary>Daily calendar days 1 to 7: gems and keys of each day.</summary>
    public static readonly IReadOnlyList<(int Gems, int Keys)> DailyDays = [(1, 0), (2, 0), (3, 1), (4, 2), (7, 3), (9, 4), (0, 4)];

    /// <summary>Whether a day of the daily calendar (1 to 7) also gives a free spin of the wheel: every day but the first and the last.</summary>
    public static bool DailyGivesSpin(int day) => day is > 1 and < 7;

    /// <summary>Loyalty targets: hours of play and the gems they pay, each once.</summary>
    public static readonly IReadOnlyList<(int Hours, int Gems)> LoyaltyTargets = [(1, 5), (5, 12), (10, 25), (30, 75), (50, 125), (100, 250)];

    /// <summary>Chapter targets: chapters read and the keys they pay, each once.</summary>
    public static readonly IReadOnlyList<(int Chapters, int Keys)> ChapterTargets = [(5, 1), (10, 2), (30, 3), (50, 5), (100, 10)];

    /// <summary>The periodic keys refill: its keys, and the seconds of the server's clock between two refills.</summary>
    public const int RefillKeys = 5;
    public const int RefillSeconds = 9000;

    /// <summary>What one advertisement watched for currency pays.</summary>
    public const int AdGems = 3;
    public const int AdKeys = 1;

    /// <summary>What the first-run introduction's reward popup pays, once per player, when its collection is reported.</summary>
    public const int OnboardingGems = 10;

    /// <summary>The ledger reason of that reward; the server grants it itself, the game never reports it.</summary>
    public const string OnboardingReason = "ONBOARDING_REWARD";
}
