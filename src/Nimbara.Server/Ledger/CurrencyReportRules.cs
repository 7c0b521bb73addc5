using Nimbara.APIData;

namespace Nimbara.Server.Ledger;

/// <summary>
/// Checks a currency report against the game's reasons: the reason must be known, the currency allowed for it,
/// every amount of the reason's sign and within the bound, a second amount only where the reason pays two
/// currencies, and a grant no more than its reward pays (<see cref="GrantRules"/>). Returns the fault as a clear
/// text, or null when the report may go to the ledger (where a grant's rule of frequency is checked).
/// </summary>
internal static class CurrencyReportRules
{
    public static string? Check(string source, ShopType type, int amount, ShopType? type2, int amount2, int maxAmount, GrantSettings grants)
    {
        if (CheckForm(source, type, amount, type2, amount2, maxAmount) is { } fault)
        {
            return fault;
        }

        var (gems, keys) = type == ShopType.GEMS ? (amount, amount2) : (amount2, amount);
        return GrantRules.Find(source) is { } rule && rule.Pays(gems, keys, grants) is { } refusal ? $"reason \"{source}\": {refusal}" : null;
    }

    /// <summary>How often a grant of this reason may be paid, checked by the ledger inside the grant's transaction; null for spending.</summary>
    public static Func<IGrantHistory, long, long, string?>? Frequency(string source, GrantSettings grants, DateTimeOffset now) =>
        GrantRules.Find(source) is { } rule
            ? (history, gems, keys) => rule.Often(new Grant(gems, keys, now, grants, history)) is { } refusal ? $"reason \"{source}\": {refusal}" : null
            : null;

    private static string? CheckForm(string source, ShopType type, int amount, ShopType? type2, int amount2, int maxAmount)
    {
        var reason = TransactionReasons.Find(source);
        if (reason is null)
        {
            return $"unknown reason \"{source}\"";
        }

        if (reason.Currency is { } currency && currency != type)
        {
            return $"reason \"{source}\" changes {currency} only";
        }

        if (!HasSign(amount, reason.Sign) || (amount2 != 0 && !HasSign(amount2, reason.Sign)))
        {
            return reason.Sign == AmountSign.Spend ? $"reason \"{source}\" only spends (amounts must be negative)" : $"reason \"{source}\" only grants (amounts must be positive)";
        }

        if (Math.Abs((long)amount) > maxAmount || Math.Abs((long)amount2) > maxAmount)
        {
            return $"amounts are limited to {maxAmount}";
        }

        if (amount2 != 0 && !reason.AllowsSecond)
        {
            return $"reason \"{source}\" changes one currency only";
        }

        if (type2 is { } second && second == type)
        {
            return "\"type2\" must name the other currency";
        }

        return null;
    }

    private static bool HasSign(int amount, AmountSign sign) => sign == AmountSign.Spend ? amount <= 0 : amount >= 0;
}
