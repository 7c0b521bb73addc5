using Nimbara.APIData;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Ledger;

/// <summary>
/// The first-run introduction's reward, paid by the server when the game reports its collection. The ledger entry's
/// id is the player's own, so a report sent twice (or a second introduction) is acknowledged and pays nothing more;
/// the grant rule refuses it as well.
/// </summary>
internal static class OnboardingReward
{
    /// <summary>Pays the reward once; answers what the player was told: the grant, or why it was not paid.</summary>
    public static async Task<string> GrantAsync(IGameStore store, long playerId, DateTimeOffset now)
    {
        var rule = CurrencyReportRules.Frequency(RewardTables.OnboardingReason, GrantSettings.None, now);
        var change = new CurrencyChange(playerId, "onboarding-" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            RewardTables.OnboardingReason, ShopType.GEMS, RewardTables.OnboardingGems, 0, rule);
        var outcome = await store.ApplyAsync(change, now).ConfigureAwait(false);
        return outcome.Result switch
        {
            LedgerResult.Applied => "granted",
            LedgerResult.Repeated => "the introduction's reward has been paid already",
            _ => outcome.Reason ?? outcome.Result.ToString(),
        };
    }
}
