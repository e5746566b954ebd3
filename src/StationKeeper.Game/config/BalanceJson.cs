using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using StationKeeper.Engine.Content;

namespace StationKeeper.Game.Config;

/// <summary>
/// How configuration files are read: fields by their exact names, enumerations by number (a number the
/// enumeration does not define is an error), and a name the record does not have is an error too, so a
/// misspelt field never silently keeps its default.
/// </summary>
public static class BalanceJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
        };
        o.Converters.Add(new EnumByNumberConverterFactory());
        // Generated readers first; anything they do not cover is still read by reflection.
        o.TypeInfoResolver = JsonTypeInfoResolver.Combine(BalanceJsonContext.Default, new DefaultJsonTypeInfoResolver());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
