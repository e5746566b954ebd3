/*
 * Guards the compile-time JSON readers against drifting from reflection. One theory reads each
 * real record both ways and compares the results; the other walks the types a record can hold and
 * checks how their enumerations are converted. Both take their cases from Records.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using StationKeeper.Engine.Content;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Tests.Config;

/// <summary>The readers generated at compile time read the real resources exactly as reading by reflection does.</summary>
public sealed class GeneratedReadersTests
{
    public static TheoryData<Type, string> Records => new()
    {
        { typeof(GameBalanceConfigs), GameBalanceConfigs.RESOURCE_PATH },
        { typeof(ProjectSettings), ProjectSettings.RESOURCE_PATH },
        { typeof(Localization), Localization.RESOURCE_PATH },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_read_through_the_generated_reader_equals_the_one_read_by_reflection(Type type, string resource)
    {
        // Copying the options and replacing only the resolver keeps converters and other settings
        // equal, so a difference can come only from the type information.
        var reflection = new JsonSerializerOptions(BalanceJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var text = ResourceStore.Default.ReadText(resource);

        var generated = JsonSerializer.Deserialize(text, type, BalanceJson.Options);
        var reflected = JsonSerializer.Deserialize(text, type, reflection);

        // Both objects are written with the same reflection options, so the texts compare what was
        // read and not how it is written.
        var written = JsonSerializer.Serialize(generated, type, reflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, reflection), written);
        // Two empty results would also be equal; the length shows that real content was read.
        Assert.True(written.Length > 100, written);
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_enumeration_a_record_holds_is_read_by_number_with_its_check(Type type, string resource)
    {
        // The shared cases carry a path as well, but this check needs only the type.
        _ = resource;
        var unchecked_ = new List<string>();
        var seen = new HashSet<Type>();
        void Walk(Type t, string where)
        {
            if (Nullable.GetUnderlyingType(t) is { } inner) t = inner;
            // Ends the recursion for types that refer back to themselves; a type reached twice is
            // reported only under the first path.
            if (!seen.Add(t)) return;
            var info = BalanceJson.Options.GetTypeInfo(t);
            if (t.IsEnum)
            {
                // The converter must be exactly the by-number one closed over this enumeration. A
                // failure is listed with its path, such as
                // GameBalanceConfigs._defaultBalance.Points[].Type.
                if (info.Converter.GetType() != typeof(EnumByNumberConverter<>).MakeGenericType(t)) unchecked_.Add($"{where}: {t.Name}");
                return;
            }
            // Dictionaries and lists keep their contents outside Properties, so keys and elements
            // are followed separately.
            if (info.KeyType is { } key) Walk(key, where + "{key}");
            if (info.ElementType is { } element) Walk(element, where + "[]");
            foreach (var p in info.Properties) Walk(p.PropertyType, $"{where}.{p.Name}");
        }
        Walk(type, type.Name);
        Assert.True(unchecked_.Count == 0, "read without the by-number check: " + string.Join(", ", unchecked_));
    }
}
