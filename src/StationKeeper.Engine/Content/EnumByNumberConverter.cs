using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace StationKeeper.Engine.Content;

/// <summary>
/// An enumeration stored by number: reading accepts only a whole number that the enumeration defines (any
/// combination for [Flags]); writing writes the number. One converter per enumeration, made where the reading
/// options are made, so that the code for each is compiled ahead with the program.
/// </summary>
public sealed class EnumByNumberConverter<T> : JsonConverter<T> where T : struct, Enum
{
    private static readonly bool _flags = typeof(T).IsDefined(typeof(FlagsAttribute), false);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var n))
            throw new JsonException($"{typeof(T).Name} is stored as a whole number.");
        var value = (T)Enum.ToObject(typeof(T), n);
        if (!_flags && !Enum.IsDefined(value)) throw new JsonException($"{n} is not a value of {typeof(T).Name}.");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
}
