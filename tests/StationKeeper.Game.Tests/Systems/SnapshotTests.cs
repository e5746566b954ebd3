/*
 * Pins down the text form of a saved game: a JSON object in which five records are stored as JSON
 * strings, so each is parsed once as part of the snapshot and once more on its own. Sample builds
 * a small snapshot with an entry in every record, and the tests encode it, take the text apart,
 * decode it again or compare it with what other writers produce. Names, order and enum numbers are
 * checked literally, so a change that would alter stored saves fails here. Broken texts and null
 * lists go straight to Snapshot.Decode.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

public sealed class SnapshotTests
{
    /// <summary>
    /// Builds a new snapshot on each call, so a test may add to its own without touching another.
    /// The tests rely on the order here, such as Soft with 12.5 being the first parameter.
    /// </summary>
    private static Snapshot Sample()
    {
        var s = new Snapshot();
        s.GameData.Params.Add(new GameParamsData { Type = GameParamType.Soft, Value = 12.5f });
        s.GameData.Params.Add(new GameParamsData { Type = GameParamType.Level, Value = 2f });
        s.PointsData.Points.Add(new PointData { Region = 1, Id = 3, Level = 2, IsBought = true, Type = PointType.CashRegister, RemainingMoney = 40 });
        s.FlagData.Flags.AddRange([GameFlag.TutorialSaveStep1, GameFlag.CashierBought]);
        s.PoliceSystemData.UpgradableParams.Add(new UpgradableParam
        {
            GameParamType = GameParamType.SecurityCount,
            ParamValueConfig = new ParamValueConfig { Level = 2, Price = 300, Value = 1.5f },
        });
        s.UpgradePlayerData.UpgradableParams.Add(new UpgradableParam
        {
            GameParamType = GameParamType.PlayerSpeed,
            ParamValueConfig = new ParamValueConfig { Level = 1, Price = 0, Value = 4f },
        });
        return s;
    }

    [Fact]
    public void The_text_has_the_six_members_in_order_and_each_string_holds_its_record()
    {
        using var doc = JsonDocument.Parse(Sample().Encode());
        var members = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Compared as a sequence, so order counts. The staff upgrades appear twice, as the nested
        // object PoliceSystemData and as the string _aiPolicemanData.
        Assert.Equal(["PoliceSystemData", "_gameDataStr", "_pointsDataStr", "_flagsDataStr", "_aiPolicemanData", "_upgradePlayerData"], members);

        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.GetProperty("PoliceSystemData").ValueKind);
        foreach (var name in members.Skip(1)) Assert.Equal(JsonValueKind.String, root.GetProperty(name).ValueKind);

        // GetString removes the outer escaping and yields the record's own JSON text, which then
        // needs a second parse.
        using var game = JsonDocument.Parse(root.GetProperty("_gameDataStr").GetString()!);
        Assert.Equal(["Level", "Params"], game.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["Type", "Value"], game.RootElement.GetProperty("Params")[0].EnumerateObject().Select(p => p.Name));
        // Enum values are stored as numbers, so renumbering a member of GameParamType would change
        // the meaning of existing saves.
        Assert.Equal((int)GameParamType.Soft, game.RootElement.GetProperty("Params")[0].GetProperty("Type").GetInt32());

        using var points = JsonDocument.Parse(root.GetProperty("_pointsDataStr").GetString()!);
        Assert.Equal(["Region", "Points"], points.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["Region", "Id", "Level", "IsBought", "Type", "RemainingMoney"],
            points.RootElement.GetProperty("Points")[0].EnumerateObject().Select(p => p.Name));

        using var flags = JsonDocument.Parse(root.GetProperty("_flagsDataStr").GetString()!);
        // TutorialSaveStep1 is stored as 23 and CashierBought as 8, in the order in which Sample
        // added them: flags are not sorted on writing.
        Assert.Equal([23, 8], flags.RootElement.GetProperty("Flags").EnumerateArray().Select(e => e.GetInt32()));

        foreach (var name in new[] { "_aiPolicemanData", "_upgradePlayerData" })
        {
            using var upgrades = JsonDocument.Parse(root.GetProperty(name).GetString()!);
            var entry = upgrades.RootElement.GetProperty("UpgradableParams")[0];
            Assert.Equal(["GameParamType", "ParamValueConfig"], entry.EnumerateObject().Select(p => p.Name));
            Assert.Equal(["Level", "Price", "Value"], entry.GetProperty("ParamValueConfig").EnumerateObject().Select(p => p.Name));
        }
    }

    [Fact]
    public void Reading_takes_every_record_from_its_string_and_the_staff_upgrades_from_theirs()
    {
        var text = Sample().Encode();
        // The nested object is written too, but the string is what counts when reading.
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        // Makes the two places for staff upgrades disagree. If Decode took the nested object, the
        // list would come back empty and the check for a single staff upgrade would fail.
        node["PoliceSystemData"] = System.Text.Json.Nodes.JsonNode.Parse("""{"UpgradableParams":[]}""");
        var back = Snapshot.Decode(node.ToJsonString());

        Assert.Equal([GameParamType.Soft, GameParamType.Level], back.GameData.Params.Select(p => p.Type));
        Assert.Equal(12.5f, back.GameData.Params[0].Value);
        var point = Assert.Single(back.PointsData.Points);
        Assert.Equal((1, 3, 2, true, PointType.CashRegister, 40), (point.Region, point.Id, point.Level, point.IsBought, point.Type, point.RemainingMoney));
        Assert.Equal([GameFlag.TutorialSaveStep1, GameFlag.CashierBought], back.FlagData.Flags);
        var staff = Assert.Single(back.PoliceSystemData.UpgradableParams);
        Assert.Equal((GameParamType.SecurityCount, 2, 300, 1.5f), (staff.GameParamType, staff.ParamValueConfig!.Level, staff.ParamValueConfig.Price, staff.ParamValueConfig.Value));
        Assert.Equal(GameParamType.PlayerSpeed, Assert.Single(back.UpgradePlayerData.UpgradableParams).GameParamType);
    }

    /// <summary>The save's readers and writers are compiled ahead: saves written before read the same, and a save writes the same text.</summary>
    [Fact]
    public void The_compiled_readers_keep_the_text_the_reflection_readers_wrote()
    {
        // Copies the save's options and swaps only the resolver, so any difference in the text
        // must come from the type metadata and not from another setting.
        var reflection = new JsonSerializerOptions(Snapshot.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var s = Sample();
        // Adds what Sample lacks: a value JSON has no number for, and below it an upgrade whose
        // config is null. Both writers must treat these alike.
        s.GameData.Params.Add(new GameParamsData { Type = GameParamType.Hard, Value = float.PositiveInfinity });
        s.UpgradePlayerData.UpgradableParams.Add(new UpgradableParam { GameParamType = GameParamType.PlayerSpeed, ParamValueConfig = null });
        foreach (var record in new object[] { s.GameData, s.PointsData, s.FlagData, s.PoliceSystemData, s.UpgradePlayerData })
            Assert.Equal(JsonSerializer.Serialize(record, record.GetType(), reflection), JsonSerializer.Serialize(record, record.GetType(), Snapshot.JsonOptions));
        var text = s.Encode();
        Assert.Equal(JsonSerializer.Serialize(s, reflection), text);
        // Goes through both readers in turn: reflection reads and rewrites the text, then Decode
        // and Encode do the same with the result, and nothing may have changed at the end.
        Assert.Equal(text, Snapshot.Decode(JsonSerializer.Serialize(JsonSerializer.Deserialize<Snapshot>(text, reflection), reflection)).Encode());
    }

    [Fact]
    public void The_saves_encoder_writes_exactly_the_text_of_Encode_from_one_save_to_the_next()
    {
        // One encoder serves all three snapshots below. A new one for each would start with empty
        // buffers and could not show text left over from the call before.
        var encoder = new SnapshotEncoder();
        var small = Sample();
        var big = Sample();
        // Adds 200 stations with levels from 0 to 2 and money up to 199 * 7 = 1393, so the text is
        // far longer than that of the small snapshot.
        for (var i = 0; i < 200; i++)
            big.PointsData.Points.Add(new PointData { Region = 2, Id = i, Level = i % 3, IsBought = i % 2 == 0, Type = PointType.CellType1, RemainingMoney = i * 7 });
        big.GameData.Params.Add(new GameParamsData { Type = GameParamType.Hard, Value = float.NaN });
        // Buffers grow for the big one and must leave nothing of it in the small one after it.
        foreach (var snapshot in new[] { small, big, small })
            Assert.Equal(snapshot.Encode(), System.Text.Encoding.UTF8.GetString(encoder.Encode(snapshot)));
    }

    /// <summary>
    /// The cases move from the outside in: no JSON, empty text, an array at the top, an object
    /// without its strings, then a record that is cut off, has a word for an enum number, or has a
    /// number in place of the flag list. In the last three the outer JSON is valid, so the error
    /// must come out of the inner parse.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{"PoliceSystemData":{"UpgradableParams":[]}}""")]
    [InlineData("""{"_gameDataStr":"{\"Level\":0,\"Params\":[","_pointsDataStr":"{}","_flagsDataStr":"{}","_aiPolicemanData":"{}","_upgradePlayerData":"{}"}""")]
    [InlineData("""{"_gameDataStr":"{\"Params\":[{\"Type\":\"many\",\"Value\":1}]}","_pointsDataStr":"{}","_flagsDataStr":"{}","_aiPolicemanData":"{}","_upgradePlayerData":"{}"}""")]
    [InlineData("""{"_gameDataStr":"{}","_pointsDataStr":"{}","_flagsDataStr":"{\"Flags\":7}","_aiPolicemanData":"{}","_upgradePlayerData":"{}"}""")]
    public void A_text_that_is_not_a_whole_snapshot_cannot_be_read(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, so a caller that catches
        // JsonException covers all these cases.
        Assert.ThrowsAny<JsonException>(() => Snapshot.Decode(text));
    }

    [Fact]
    public void Lists_written_as_null_read_as_empty()
    {
        // Four lists are null and the player upgrades have no list member at all. Both forms must
        // give an empty list, so code that loops over a decoded record needs no null check.
        var back = Snapshot.Decode("""{"_gameDataStr":"{\"Params\":null}","_pointsDataStr":"{\"Points\":null}","_flagsDataStr":"{\"Flags\":null}","_aiPolicemanData":"{\"UpgradableParams\":null}","_upgradePlayerData":"{}"}""");
        Assert.Empty(back.GameData.Params);
        Assert.Empty(back.PointsData.Points);
        Assert.Empty(back.FlagData.Flags);
        Assert.Empty(back.PoliceSystemData.UpgradableParams);
        Assert.Empty(back.UpgradePlayerData.UpgradableParams);
    }
}
