namespace Nimbara.APIData;

/// <summary>Direction a reason moves a balance.</summary>
public enum AmountSign
{
    /// <summary>Spending: the amount is negative (or 0).</summary>
    Spend,

    /// <summary>A grant: the amount is positive (or 0).</summary>
    Grant,
}

/// <summary>
/// A reason a currency report may carry ("source"). <see cref="IsPrefix"/> reasons are followed by a name
/// ("DRESS_" + item name). <see cref="Currency"/> null allows either currency; <see cref="AllowsSecond"/> allows
/// "amount2" (same sign) in the other currency.
/// </summary>
public sealed record TransactionReason(string Source, AmountSign Sign, ShopType? Currency = null, bool IsPrefix = false, bool AllowsSecond = false)
{
    public bool Matches(string source) =>
        IsPrefix ? source.Length > Source.Length && source.StartsWith(Source, StringComparison.Ordinal) : source == Source;
}

/// <summary>The reasons the game reports currency changes with, each with its sign and currency.</summary>
public static class TransactionReasons
{
    public static readonly IReadOnlyList<TransactionReason> All =
    [
        new("DECISION", AmountSign.Spend, ShopType.GEMS),
        new("DRESS_", AmountSign.Spend, ShopType.GEMS, IsPrefix: true),
        new("ITEM_", AmountSign.Spend, ShopType.GEMS, IsPrefix: true),
        new("CHAPTER_UNLOCK", AmountSign.Spend),
        new("CHAPTER_COMPLETE", AmountSign.Grant, AllowsSecond: true),
        new("CHAPTER_BONUS_AD", AmountSign.Grant, AllowsSecond: true),
        new("DAILY_REWARD", AmountSign.Grant, AllowsSecond: true),
        new("WHEEL", AmountSign.Grant),
        new("WHEEL_COST", AmountSign.Spend),
        new("LOYALITY", AmountSign.Grant, ShopType.GEMS),
        new("CHAPTERS", AmountSign.Grant, ShopType.KEYS),
        new("KEYS_REFILL", AmountSign.Grant, ShopType.KEYS),
        new("BANNER_AD", AmountSign.Grant, ShopType.GEMS),
        new("SHOP_AD", AmountSign.Grant),
    ];

    /// <summary>The spend of a paid decision answer.</summary>
    public const string Decision = "DECISION";

    /// <summary>The spend of an item taken in the item picker: this prefix and the item's picture name, which is also its paid-answer key.</summary>
    public const string ItemPrefix = "ITEM_";

    /// <summary>Reason of grants made by an operator; never accepted from the game.</summary>
    public const string OperatorGrant = "OPERATOR_GRANT";

    public static TransactionReason? Find(string? source) =>
        source is null ? null : All.FirstOrDefault(r => r.Matches(source));
}
