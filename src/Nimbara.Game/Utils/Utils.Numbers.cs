using System.Globalization;

namespace Nimbara;

public static partial class Utils
{
    /// <summary>
    /// A count as players read it: below 10000 whole with thousands separators; up to 99999 in thousands with at most
    /// one decimal and "K" (12345 → 12.3K); above that whole thousands with separators and "K" (1234567 → 1,234K).
    /// </summary>
    public static string FormatNumber(long number)
    {
        var culture = CultureInfo.InvariantCulture;
        if (number < 10000) return number.ToString("#,0", culture);
        if (number <= 99999) return (Math.Floor(number / 100.0) / 10).ToString("0.#", culture) + "K";
        return (number / 1000).ToString("#,0", culture) + "K";
    }
}
