using System.Globalization;
using System.Text.Json;

namespace Nimbara;

/// <summary>
/// How story documents' values are read. A key that is absent, or whose value is JSON null, gives the empty value
/// (empty text, 0, false, empty list). Whole numbers may be JSON numbers or texts of digits. A value of a kind that
/// cannot mean what the key needs (an object where a text belongs, words where a number belongs) is a
/// <see cref="ContentFormatException"/> naming the key.
/// </summary>
public static class ContentJson
{
    /// <summary>The value under <paramref name="key"/>, unless it is absent or JSON null.</summary>
    public static bool TryGet(JsonElement obj, string key, out JsonElement value) =>
        obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    public static bool Has(JsonElement obj, string key) => TryGet(obj, key, out _);

    /// <summary>Refuses anything but a JSON object, so the readers below may look keys up.</summary>
    public static void RequireObject(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object)
            throw new ContentFormatException($"expected an object, found {Describe(node)}");
    }

    public static string Text(JsonElement obj, string key) =>
        TryGet(obj, key, out var v) ? AsText(v, key) : "";

    public static int Int(JsonElement obj, string key, int absent = 0) =>
        TryGet(obj, key, out var v) ? AsInt(v, key) : absent;

    public static bool Flag(JsonElement obj, string key) =>
        TryGet(obj, key, out var v) && AsFlag(v, key);

    /// <summary>Fills <paramref name="into"/> with the pairs of the object under <paramref name="key"/>, a later pair replacing an earlier one.</summary>
    public static void TextMap(JsonElement obj, string key, Dictionary<string, string> into)
    {
        if (TryGet(obj, key, out var v)) TextMapOf(v, key, into);
    }

    /// <summary>Fills <paramref name="into"/> with the pairs of <paramref name="v"/>, the value of <paramref name="key"/>.</summary>
    public static void TextMapOf(JsonElement v, string key, Dictionary<string, string> into)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw new ContentFormatException($"expected an object of language → text, found {Describe(v)}").InKey(key);
        foreach (var p in v.EnumerateObject())
        {
            var lang = Languages.Find(p) ?? p.Name;
            into[lang] = p.Value.ValueKind == JsonValueKind.Null ? "" : AsText(p.Value, lang, key);
        }
    }

    /// <summary>The texts of the array under <paramref name="key"/>.</summary>
    public static void Texts(JsonElement obj, string key, ICollection<string> into, bool distinct = false)
    {
        if (TryGet(obj, key, out var v)) TextsOf(v, key, into, distinct);
    }

    public static void TextsOf(JsonElement v, string key, ICollection<string> into, bool distinct = false)
    {
        RequireArray(v, key);
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            string t;
            try { t = e.ValueKind == JsonValueKind.Null ? "" : AsText(e, null); }
            catch (ContentFormatException ex) { throw ex.InElement(i).InKey(key); }
            if (!distinct || !into.Contains(t)) into.Add(t);
            i++;
        }
    }

    /// <summary>The array under <paramref name="key"/>; false when absent; a fault when it is not an array.</summary>
    public static bool TryGetArray(JsonElement obj, string key, out JsonElement array)
    {
        if (!TryGet(obj, key, out array)) return false;
        RequireArray(array, key);
        return true;
    }

    public static void RequireArray(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw new ContentFormatException($"expected an array, found {Describe(v)}").InKey(key);
    }

    /// <summary>Reads each element of the array under <paramref name="key"/> into a new record, in order.</summary>
    public static void Records<T>(JsonElement obj, string key, List<T> into) where T : IContentRecord, new()
    {
        if (TryGet(obj, key, out var v)) RecordsOf(v, key, into);
    }

    public static void RecordsOf<T>(JsonElement v, string key, List<T> into) where T : IContentRecord, new()
    {
        RequireArray(v, key);
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var r = new T();
            try { r.Deserialize(e); }
            catch (ContentFormatException ex) { throw ex.InElement(i).InKey(key); }
            into.Add(r);
            i++;
        }
    }

    /// <summary>
    /// The values of a list that authors write either as an array or as an object whose keys are ignored,
    /// in document order, each with its position (array index, or the key for an object) for error paths.
    /// </summary>
    public static IEnumerable<(JsonElement Value, int Index, string? Key)> Values(JsonElement obj, string key) =>
        TryGet(obj, key, out var v) ? ValuesOf(v, key) : [];

    public static IEnumerable<(JsonElement Value, int Index, string? Key)> ValuesOf(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var e in v.EnumerateArray()) yield return (e, i++, null);
        }
        else if (v.ValueKind == JsonValueKind.Object)
        {
            var i = 0;
            foreach (var p in v.EnumerateObject()) yield return (p.Value, i++, p.Name);
        }
        else if (v.ValueKind != JsonValueKind.Null)
            throw new ContentFormatException($"expected an array or an object, found {Describe(v)}").InKey(key);
    }

    /// <summary>Language names met in every line, kept as one string each instead of one per line.</summary>
    private static readonly KeyTable Languages = new("English", "French", "Spanish", "German", "Italian", "Portuguese",
        "Dutch", "Russian", "Turkish", "Arabic", "Hindi", "Indonesian", "Japanese", "Korean", "Chinese", "Polish", "Vietnamese", "Thai");

    /// <summary>The texts of small numbers ("0" to "99", "-1" to "-9"), which lines carry by the dozen.</summary>
    private static readonly string[] SmallNumbers = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];
    private static readonly string[] SmallNegatives = [.. Enumerable.Range(0, 10).Select(i => (-i).ToString(CultureInfo.InvariantCulture))];

    public static string AsText(JsonElement v, string? key, string? parentKey = null) => v.ValueKind switch
    {
        JsonValueKind.String => ShortText(v) ?? v.GetString()!,
        // Authors' tools sometimes write numbers and flags unquoted in text fields; their meaning is plain.
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "",
        _ => throw Located(new ContentFormatException($"expected a text, found {Describe(v)}"), key, parentKey),
    };

    /// <summary>The shared string of an empty or small-number text value, or null for any other.</summary>
    private static string? ShortText(JsonElement v)
    {
        // The raw value still has its quotes.
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(v);
        switch (raw.Length)
        {
            case 2: return "";
            case 3 when IsDigit(raw[1]): return SmallNumbers[raw[1] - '0'];
            case 4 when IsDigit(raw[2]):
                if (raw[1] == '-') return SmallNegatives[raw[2] - '0'];
                if (IsDigit(raw[1]) && raw[1] != '0') return SmallNumbers[(raw[1] - '0') * 10 + raw[2] - '0'];
                return null;
            default: return null;
        }
    }

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';

    public static int AsInt(JsonElement v, string? key)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out var n)) return n;
                if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
                break;
            case JsonValueKind.String:
                var s = v.GetString()!.Trim();
                if (s.Length == 0) return 0;
                if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t)) return t;
                break;
            case JsonValueKind.Null:
                return 0;
        }
        throw Located(new ContentFormatException($"expected a whole number, found {Describe(v)}"), key);
    }

    public static bool AsFlag(JsonElement v, string? key)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False:
            case JsonValueKind.Null: return false;
            case JsonValueKind.String:
                var s = v.GetString()!.Trim();
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase) || s.Length == 0) return false;
                break;
        }
        throw Located(new ContentFormatException($"expected true or false, found {Describe(v)}"), key);
    }

    /// <summary>A whole number written as text, as play reads it: anything else gives <paramref name="fallback"/>.</summary>
    public static int ParseOr(string? text, int fallback = 0) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    /// <summary>A short description of a value for error reports.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the text " + Quote(v.GetString()!),
        JsonValueKind.Number => "the number " + v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "the flag " + v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Quote(string s) => "\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"";

    private static ContentFormatException Located(ContentFormatException ex, string? key, string? parentKey = null)
    {
        if (key is not null) ex.InKey(key);
        if (parentKey is not null) ex.InKey(parentKey);
        return ex;
    }
}

/// <summary>A record of a story document that reads itself from a JSON tree.</summary>
public interface IContentRecord
{
    void Deserialize(JsonElement node);
}
