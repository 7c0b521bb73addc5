using Nimbara.APIData;

namespace Nimbara.Server.Ledger;

/// <summary>
/// Checks a currency report against the game's reasons: the reason must be known, the currency allowed for it,
/// every amount of the reason's sign and within the bound, and a second amount only where the reason pays two
/// currencies. Returns the fault as a clear text, or null when the report may be applied.
/// </summary>
internal static class CurrencyReportRules
{
    public static string? Check(string source, ShopType type, int amount, ShopType? type2, int amount2, int maxAmount)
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
