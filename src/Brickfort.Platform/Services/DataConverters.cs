/*
 * Converts vectors, colours and enums to and from JSON for System.Text.Json, which calls a
 * converter's Read with the reader already on the value's first token. Both vector converters pass
 * a small stack buffer to one shared array reader, which either fills it completely or throws,
 * while colours go through a packed 32-bit RGBA number. The converters hold no state; they take
 * effect once the array of them is added to a serializer's options.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brickfort.Platform;

/// <summary>
/// How data assets write the engine's small value types: a vector as an array of numbers
/// (<c>[0, 1.5, -12]</c>), a colour as <c>"#RRGGBB"</c> or <c>"#RRGGBBAA"</c>, the way paint programs
/// give it, an enum by its member name. A wrong count or form is a <see cref="JsonException"/>; the serializer adds the member path.
/// </summary>
public static class DataConverters
{
    public static readonly JsonConverter[] All = [new Vector2Converter(), new Vector3Converter(), new ColorConverter(), new JsonStringEnumConverter()];

    /// <summary>Reads a JSON array of exactly <paramref name="into"/>.Length numbers.</summary>
    static void ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> into)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"expected {into.Length} numbers in [ ], found {Describe(reader.TokenType)}");
        int found = 0;
        // Stops on the closing bracket without reading past it, because the serializer requires a
        // converter to finish on the last token of its value.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Also rejects nested arrays: [1, [2], 3] fails at position 1, counting from zero.
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"expected {into.Length} numbers, found {Describe(reader.TokenType)} at position {found}");
            // Surplus numbers are counted but not stored, so the buffer is never overrun and the
            // error can give the real count: four numbers for a Vector3 report "found 4".
            if (found < into.Length) into[found] = reader.GetSingle();
            found++;
        }
        if (found != into.Length)
            throw new JsonException($"expected {into.Length} numbers, found {found}");
    }

    static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a single number",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        _ => t.ToString(),
    };

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The scoped parameter of ReadNumbers is what lets the compiler accept a stack buffer
            // beside a ref reader.
            Span<float> v = stackalloc float[2];
            ReadNumbers(ref reader, v);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[3];
            ReadNumbers(ref reader, v);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            // The length test leaves 6 or 8 hex digits, so the value always fits a uint;
            // AllowHexSpecifier alone refuses signs and spaces.
            if (s == null || s.Length is not (7 or 9) || s[0] != '#'
                || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
                throw new JsonException($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {(s == null ? Describe(reader.TokenType) : "\"" + s + "\"")}");
            // Six digits carry no alpha, so they move up a byte and become opaque: #FF8000 turns
            // into 0xFF8000FF, giving bytes 255, 128, 0, 255.
            if (s.Length == 7) v = (v << 8) | 0xFF;
            return Color.FromRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            var (r, g, b, a) = value.ToBytes();
            // Full alpha is left out since Read restores it, so "#FF8000FF" is written back as
            // "#FF8000".
            writer.WriteStringValue(a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}");
        }
    }
}
