using Nimbara.APIData;

namespace Nimbara.Server.Storage;

/// <summary>A player's row as the store keeps it (the token only as its hash).</summary>
internal sealed class PlayerRow
{
    public long id { get; set; }
    public string uiid { get; set; } = "";
    public string token_hash { get; set; } = "";
    public string device_name { get; set; } = "";
    public string platform { get; set; } = "";
    public string ver { get; set; } = "";
    public string f_id { get; set; } = "";
    public string name { get; set; } = "";
    public string email { get; set; } = "";
    public string bio { get; set; } = "";
    public long cover { get; set; }
    public string country { get; set; } = "";
    public string invite_code { get; set; } = "";
    public long tester { get; set; }
    public long gems { get; set; }
    public long keys { get; set; }
    public string created_at { get; set; } = "";
}

/// <summary>A device asking to link a social login; <see cref="LinkCodeHash"/> is the hash of the owner's one-time code, when given.</summary>
internal sealed record SocialLink(long PlayerId, string SocialId, string Name, string Email, string NewTokenHash, string? LinkCodeHash);

/// <summary>The player the device now plays as, or why the link was refused (nothing changed then).</summary>
internal sealed record SocialLinkOutcome(PlayerRow? Player, string? Refusal);

internal sealed record Registration(string Uiid, string DeviceName, string Platform, string Version, string? SocialId, string TokenHash, string InviteCode, int StartingGems, int StartingKeys);

internal readonly record struct Balances(long Gems, long Keys)
{
    public int WireGems => CurrencyLimits.ToWire(Gems);
    public int WireKeys => CurrencyLimits.ToWire(Keys);
}

/// <summary>
/// One currency report after its form was read: the reason, the currency of "amount", and the idempotency key.
/// <see cref="Rule"/>, when set, is asked inside the ledger's transaction (with the gems and keys it would pay)
/// whether the player's history allows it; it answers the refusal or null.
/// </summary>
internal sealed record CurrencyChange(long PlayerId, string TransactionId, string Source, ShopType Type, long Amount, long Amount2,
    Func<Ledger.IGrantHistory, long, long, string?>? Rule = null);

internal enum LedgerResult
{
    Applied,
    Repeated,
    Overdraft,
    ForeignTransaction,

    /// <summary>The reason's rule refused it (how often it may be paid); the outcome's reason says why.</summary>
    RuleRefused,

    /// <summary>A balance would pass <see cref="CurrencyLimits.MaxBalance"/>.</summary>
    BeyondMaximum,
}

internal sealed record LedgerOutcome(LedgerResult Result, Balances Balances, string? Reason = null);

internal sealed class LedgerRow
{
    public string txn_id { get; set; } = "";
    public long player_id { get; set; }
    public string source { get; set; } = "";
    public string currency { get; set; } = "";
    public long amount { get; set; }
    public long amount2 { get; set; }
    public long gems_delta { get; set; }
    public long keys_delta { get; set; }
    public string at { get; set; } = "";
}

internal sealed record SupportMessage(long Id, long PlayerId, string StoryId, string Body, bool FromPlayer, bool Read, string At);

internal enum InviteResult
{
    Granted,
    NothingToClaim,
    BeyondMaximum,
}
