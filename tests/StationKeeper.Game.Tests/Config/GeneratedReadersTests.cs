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
        var reflection = new JsonSerializerOptions(BalanceJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var text = ResourceStore.Default.ReadText(resource);

        var generated = JsonSerializer.Deserialize(text, type, BalanceJson.Options);
        var reflected = JsonSerializer.Deserialize(text, type, reflection);

        var written = JsonSerializer.Serialize(generated, type, reflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, type, reflection), written);
        Assert.True(written.Length > 100, written);
    }
}
