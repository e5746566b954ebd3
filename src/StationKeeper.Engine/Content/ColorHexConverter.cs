/*
 * Reads and writes Color values as hex strings through Color.TryParseHex and Color.ToHex; Read
 * tests the token type before it calls GetString, so a number or boolean ends in the same
 * JsonException as a badly written string.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Content;

/// <summary>Colours in data files as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class ColorHexConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String || !Color.TryParseHex(reader.GetString()!, out var color))
            throw new JsonException("a colour is written \"#RRGGBB\" or \"#RRGGBBAA\".");
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex());
}
