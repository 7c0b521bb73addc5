using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nimbara.APIData;

/// <summary>
/// Bounds of the currencies. The server keeps balances in 64 bits and refuses any change that would take one past
/// <see cref="MaxBalance"/>; the wire's balance fields are 32-bit, so a larger balance travels as
/// <see cref="int.MaxValue"/> (clamped, never wrapped).
/// </summary>
public static class CurrencyLimits
{
    /// <summary>The largest balance of either currency a player may hold.</summary>
    public const long MaxBalance = 1_000_000_000_000;

    public static int ToWire(long balance) => (int)Math.Clamp(balance, int.MinValue, int.MaxValue);
}

/// <summary>Reads a balance field: any whole number, clamped into 32 bits, so a large balance never fails the whole answer.</summary>
public sealed class ClampedBalanceConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            return decimal.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var d)
                ? (int)Math.Clamp(d, int.MinValue, int.MaxValue)
                : throw new JsonException($"\"{text}\" is not a whole number");
        }

        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException("a balance must be a number");
        }

        if (reader.TryGetInt64(out var whole))
        {
            return CurrencyLimits.ToWire(whole);
        }

        return reader.TryGetDecimal(out var big) && decimal.Truncate(big) == big
            ? (int)Math.Clamp(big, int.MinValue, int.MaxValue)
            : throw new JsonException("a balance must be a whole number");
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
