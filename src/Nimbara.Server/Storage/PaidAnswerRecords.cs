namespace Nimbara.Server.Storage;

/// <summary>A paid answer as the game reports it, with the transaction id of the gem spend that paid for it.</summary>
internal sealed record PaidAnswerReport(long PlayerId, string StoryId, string OptionId, string Episode, string Scene, string TransactionId);

/// <summary>The spend a paid answer must have been paid with: its reason, and the prices the story gives the answer.</summary>
internal sealed record AnswerPrice(string Reason, IReadOnlySet<int> Prices);

internal enum PaidAnswerResult
{
    /// <summary>Recorded now, or before with this spend (a re-send).</summary>
    Recorded,
    /// <summary>No ledger entry has this transaction id.</summary>
    NoSuchSpend,
    /// <summary>The ledger entry is another player's.</summary>
    OtherPlayersSpend,
    /// <summary>The entry is not a gem spend of the answer's reason and price.</summary>
    SpendDoesNotPay,
    /// <summary>The spend already paid for another answer.</summary>
    SpendAlreadyUsed,
}

/// <summary>The ledger entry a paid answer points at.</summary>
internal sealed class PaidSpendRow
{
    public long player_id { get; set; }
    public string source { get; set; } = "";
    public string currency { get; set; } = "";
    public long amount { get; set; }
}
