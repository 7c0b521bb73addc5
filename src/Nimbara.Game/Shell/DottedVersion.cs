using System.Globalization;
using System.Text.Json;

namespace Nimbara;

/// <summary>
/// A version of the game as numbers joined by dots ("1.0", "2.1.3"), compared part by part with missing parts as 0,
/// so "2.1" equals "2.1.0" and "2.10" is after "2.9". A build suffix after "-" or "+" is not part of it.
/// </summary>
public readonly record struct DottedVersion(IReadOnlyList<int> Parts) : IComparable<DottedVersion>
{
    public static bool TryParse(string? text, out DottedVersion version)
    {
        version = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var core = text.Trim().Split('-', '+')[0];
        var pieces = core.Split('.');
        var parts = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i])) return false;
        version = new DottedVersion(parts);
        return true;
    }

    /// <summary>
    /// The version a site document publishes under <paramref name="member"/>: a text ("2.1.3") or a JSON number as it
    /// is written (2.1); null when the document or the member does not read.
    /// </summary>
    public static DottedVersion? FromDocument(string json, string member)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(member, out var v)) return null;
            var text = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Number => v.GetRawText(),
                _ => null,
            };
            return TryParse(text, out var version) ? version : null;
        }
        catch (JsonException) { return null; }
    }

    public int CompareTo(DottedVersion other)
    {
        var a = Parts ?? [];
        var b = other.Parts ?? [];
        for (var i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            var c = (i < a.Count ? a[i] : 0).CompareTo(i < b.Count ? b[i] : 0);
            if (c != 0) return c;
        }
        return 0;
    }

    public static bool operator <(DottedVersion a, DottedVersion b) => a.CompareTo(b) < 0;
    public static bool operator >(DottedVersion a, DottedVersion b) => a.CompareTo(b) > 0;
    public static bool operator <=(DottedVersion a, DottedVersion b) => a.CompareTo(b) <= 0;
    public static bool operator >=(DottedVersion a, DottedVersion b) => a.CompareTo(b) >= 0;

    public override string ToString() => string.Join('.', Parts ?? []);
}
