using System.Globalization;

namespace Nimbara.Desktop.Platform.Ads;

/// <summary>
/// How our own advertisement service behaves: how long a unit takes to load, how often a load fails, how long a
/// rewarded advertisement runs and when an interstitial may be skipped. Read from the environment so a tester can
/// make loads slow or failing without a build.
/// </summary>
public sealed record HouseAdsSettings
{
    public const string FailRateVariable = "NIMBARA_ADS_FAIL_RATE";
    public const string LoadSecondsVariable = "NIMBARA_ADS_LOAD_SECONDS";
    public const string RewardedSecondsVariable = "NIMBARA_ADS_REWARDED_SECONDS";
    public const string SkipSecondsVariable = "NIMBARA_ADS_SKIP_SECONDS";

    /// <summary>Share of loads that fail, 0 to 1.</summary>
    public double FailRate { get; init; }
    /// <summary>Seconds a load takes, at the least; each load takes up to half as long again.</summary>
    public double LoadSeconds { get; init; } = 1.5;
    public double RewardedSeconds { get; init; } = 15;
    public double SkipAfterSeconds { get; init; } = 5;
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>The settings of the environment; a value that does not read keeps its default.</summary>
    public static HouseAdsSettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var d = new HouseAdsSettings();
        return d with
        {
            FailRate = Math.Clamp(Number(read(FailRateVariable), d.FailRate), 0, 1),
            LoadSeconds = Math.Max(0, Number(read(LoadSecondsVariable), d.LoadSeconds)),
            RewardedSeconds = Math.Max(1, Number(read(RewardedSecondsVariable), d.RewardedSeconds)),
            SkipAfterSeconds = Math.Max(0, Number(read(SkipSecondsVariable), d.SkipAfterSeconds)),
        };
    }

    private static double Number(string? text, double fallback) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : fallback;
}
