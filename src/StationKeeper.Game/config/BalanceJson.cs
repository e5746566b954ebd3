using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Config;

/// <summary>
/// How configuration files are read: fields by their exact names, enumerations by number (a number the
/// enumeration does not define is an error), and a name the record does not have is an error too, so a
/// misspelt field never silently keeps its default. Every record is read by a reader written at compile time
/// (<see cref="BalanceJsonContext"/>); nothing is read by reflection.
/// </summary>
public static class BalanceJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    /// <summary>The compile-time reader of one of the configuration records, with these options.</summary>
    public static JsonTypeInfo<T> Reader<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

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
        // Every enumeration a configuration record holds, read by number. One that is missing here would be read
        // without the check that its number is defined (a test walks the records to catch that).
        o.Converters.Add(new EnumByNumberConverter<AdPlacement>());
        o.Converters.Add(new EnumByNumberConverter<Ease>());
        o.Converters.Add(new EnumByNumberConverter<GameParamType>());
        o.Converters.Add(new EnumByNumberConverter<Language>());
        o.Converters.Add(new EnumByNumberConverter<PointType>());
        o.Converters.Add(new EnumByNumberConverter<TutorialStepAction>());
        o.Converters.Add(new EnumByNumberConverter<UnitSkinType>());
        o.Converters.Add(new EnumByNumberConverter<UnitType>());
        o.TypeInfoResolver = BalanceJsonContext.Default;
        o.MakeReadOnly();
        return o;
    }
}
