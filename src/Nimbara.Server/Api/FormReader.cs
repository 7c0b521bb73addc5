using System.Globalization;
using Microsoft.Extensions.Primitives;
using Nimbara.APIData;

namespace Nimbara.Server.Api;

/// <summary>
/// Reads and checks the fields of one operation's form or query; every fault of the request becomes a 400 naming the
/// field. Only the fields the catalogue lists for the operation can be read: reading another is a fault of the
/// server's own code, so a reader and the game's request builders cannot drift apart unnoticed.
/// </summary>
internal sealed class FormReader(ApiOperation operation, Func<string, StringValues> lookup, int defaultMaxChars)
{
    public bool Has(string name) => !StringValues.IsNullOrEmpty(Lookup(name));

    private StringValues Lookup(string name) => operation.HasField(name)
        ? lookup(name)
        : throw new InvalidOperationException($"The reader of \"{operation.Path}\" reads \"{name}\", which the catalogue does not list for it.");

    /// <summary>A field that must be present (it may be empty when <paramref name="allowEmpty"/>).</summary>
    public string Text(string name, int? maxChars = null, bool allowEmpty = true)
    {
        var values = Lookup(name);
        if (values.Count == 0)
        {
            throw RefusedException.BadForm($"missing field \"{name}\"");
        }

        return Check(name, values[0] ?? "", maxChars, allowEmpty);
    }

    /// <summary>A field that may be absent; null when it is.</summary>
    public string? OptionalText(string name, int? maxChars = null)
    {
        var values = Lookup(name);
        return values.Count == 0 ? null : Check(name, values[0] ?? "", maxChars, allowEmpty: true);
    }

    public int Int(string name)
    {
        var text = Text(name, 16, allowEmpty: false);
        return int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw RefusedException.BadForm($"field \"{name}\" must be a whole number");
    }

    public int? OptionalInt(string name) => Has(name) ? Int(name) : null;

    public double Real(string name)
    {
        var text = Text(name, 32, allowEmpty: false);
        return double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : throw RefusedException.BadForm($"field \"{name}\" must be a number");
    }

    public bool Flag(string name) => Text(name, 8, allowEmpty: false).Trim().ToLowerInvariant() switch
    {
        "1" or "true" => true,
        "0" or "false" => false,
        _ => throw RefusedException.BadForm($"field \"{name}\" must be 1 or 0"),
    };

    public TEnum Enum<TEnum>(string name) where TEnum : struct, System.Enum
    {
        var text = Text(name, 32, allowEmpty: false);
        // Only the names travel; digits would otherwise parse as any value.
        return System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value) && !char.IsAsciiDigit(text[0])
            ? value
            : throw RefusedException.BadForm($"field \"{name}\" must be one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    private string Check(string name, string value, int? maxChars, bool allowEmpty)
    {
        if (!allowEmpty && value.Length == 0)
        {
            throw RefusedException.BadForm($"field \"{name}\" must not be empty");
        }

        if (value.Length > (maxChars ?? defaultMaxChars))
        {
            throw RefusedException.BadForm($"field \"{name}\" is longer than {maxChars ?? defaultMaxChars} characters");
        }

        return value;
    }
}
