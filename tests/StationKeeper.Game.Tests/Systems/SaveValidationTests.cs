/*
 * Damages one part of a recorded save at a time, starts a game on it and checks what the loader
 * repaired, warned about and kept on disk. Most tests open the fixture into JSON trees, change a
 * node, close it to text and pass it to LoadExpectingOneReset, which stores the text, starts a
 * GameHarness on the folder and hands back the running game. Tests that expect no warning, or
 * other ones, store the save and start the harness themselves. The save must be in the temporary
 * folder before the harness is created, because creating it loads the save.
 */
using System.Text.Json.Nodes;
using StationKeeper.Engine.Storage;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>Stored values the game cannot use are reset with one warning each, and the stored text is kept as it was.</summary>
public sealed class SaveValidationTests : IDisposable
{
    /// <summary>
    /// The loader's message is matched by this prefix, with the name of the value looked for in the
    /// rest, so a change to the logged wording has to be made here too.
    /// </summary>
    private const string RESET = "(0005) Saved value reset to its default. ";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case its
    /// own folder and no case sees the saves or kept copies of another.
    /// </summary>
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "sk-valid-" + Guid.NewGuid().ToString("N"));

    public SaveValidationTests() => Directory.CreateDirectory(_saveDir);

    /// <summary>
    /// Runs after the test method has returned, when games declared with using are already
    /// disposed. The delete is recursive because one test also puts a probe game in a subfolder.
    /// </summary>
    public void Dispose() => Directory.Delete(_saveDir, true);

    /// <summary>
    /// Searches the top folder only, so files of a game started in a subfolder are not counted.
    /// </summary>
    private string[] Kept(string prefix) => Directory.GetFiles(_saveDir, prefix + "*");

    /// <summary>
    /// Returns the fixture's text with one parameter replaced. The value is parsed as JSON, so 0
    /// becomes a number, while NaN must come in its own quotes as a JSON string, since JSON has no
    /// such number. First throws when the fixture holds no entry of that type.
    /// </summary>
    private static string WithGameParam(GameParamType type, string json)
    {
        var root = SavedGameFixture.Open(SavedGameFixture.Text);
        var param = root["_gameDataStr"]!["Params"]!.AsArray().First(p => (int)p!["Type"]! == (int)type)!;
        param["Value"] = JsonNode.Parse(json);
        return SavedGameFixture.Close(root);
    }

    /// <summary>Loads <paramref name="text"/>, checks one reset warning naming <paramref name="named"/> and the kept copy; the game is returned for more checks.</summary>
    private GameHarness LoadExpectingOneReset(string text, string named)
    {
        SavedGameFixture.Store(_saveDir, text);
        var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        // The caller owns the game only once it is returned, so a failed check must dispose it
        // here; otherwise it would still be open when the folder is deleted.
        try
        {
            // Takes all warnings and not just those about resets, so a second complaint of another
            // kind fails the test as well.
            var warning = Assert.Single(game.Log.Warnings);
            Assert.StartsWith(RESET, warning.Message);
            Assert.Contains(named, warning.Message);
            var copy = Assert.Single(Kept(SaveSystem.INVALID_PREFIX));
            Assert.Equal(text, File.ReadAllText(copy));
            Assert.Equal(copy, game.Resolve<SaveSystem>().LastKeptCopy);
            // Checks the whole game and not only the damaged value, so a repair that puts in
            // another unusable value, or spoils a neighbour, is caught.
            SavedGameFixture.AssertUsable(game, named);
            game.AssertNoErrors();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The cases break different rules: not finite, negative, not whole (Level 1.5) or outside the
    /// range. 16777217.5 has no exact float and reads as 16777218, which is just above the 16777216
    /// accepted by the edge test below.
    /// </summary>
    [Theory]
    [InlineData(GameParamType.Level, "0")]
    [InlineData(GameParamType.Level, "\"NaN\"")]
    [InlineData(GameParamType.Level, "5")]
    [InlineData(GameParamType.Level, "1000")]
    [InlineData(GameParamType.Level, "1.5")]
    [InlineData(GameParamType.Soft, "\"NaN\"")]
    [InlineData(GameParamType.Soft, "\"Infinity\"")]
    [InlineData(GameParamType.Soft, "-40")]
    [InlineData(GameParamType.Soft, "1e30")]
    [InlineData(GameParamType.Soft, "16777217.5")]
    [InlineData(GameParamType.Hard, "-1")]
    [InlineData(GameParamType.Timer, "0")]
    [InlineData(GameParamType.DailyQuestsRewardReceived, "\"-Infinity\"")]
    public void A_game_value_the_game_cannot_use_is_reset_to_its_new_game_value(GameParamType type, string json)
    {
        using var game = LoadExpectingOneReset(WithGameParam(type, json), type.ToString());
        var balance = game.Resolve<GameBalanceConfigs>().DefaultBalance;
        // The Soft default is read from the balance, so the test follows a change of the start
        // money. The types that fall to the last arm, Hard and DailyQuestsRewardReceived, begin at
        // 0.
        var expected = type switch
        {
            GameParamType.Level or GameParamType.Timer => 1f,
            GameParamType.Soft => balance.StartSoft,
            _ => 0f,
        };
        Assert.Equal(expected, game.Resolve<GameParamFactory>().GetParamValue<GameSystem>(type));
        // Everything else of the save is there: the bought stations too.
        Assert.Equal(22, game.Resolve<PointsFactory>().GetPoints().Count(p => p.IsBought));

        // The next autosave writes the repaired game, which the next start reads without a word.
        game.StepSeconds(3.1f);
        // The second game reads the folder afresh while the first is still open. If the damaged
        // text were still stored it would warn again, so the empty log proves that the repair
        // reached the disk.
        using var again = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        Assert.Empty(again.Log.Warnings);
        Assert.Equal(expected, again.Resolve<GameParamFactory>().GetParamValue<GameSystem>(type));
    }

    /// <summary>
    /// The counterpart to the reset cases: 0 is accepted, and so is 16777216, which is 2 to the
    /// power 24, up to which a float holds every whole number. 12.5 shows that Soft may have a
    /// fraction, unlike Level.
    /// </summary>
    [Theory]
    [InlineData(GameParamType.Soft, "0")]
    [InlineData(GameParamType.Soft, "16777216")]
    [InlineData(GameParamType.Soft, "12.5")]
    [InlineData(GameParamType.Timer, "4000")]
    public void Values_at_the_edges_of_their_range_are_kept(GameParamType type, string json)
    {
        SavedGameFixture.Store(_saveDir, WithGameParam(type, json));
        using var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        Assert.Empty(game.Log.Warnings);
        Assert.Equal(float.Parse(json, System.Globalization.CultureInfo.InvariantCulture), game.Resolve<GameParamFactory>().GetParamValue<GameSystem>(type));
        Assert.Empty(Kept(SaveSystem.INVALID_PREFIX));
    }

    /// <summary>
    /// The cases lie below the start count, between whole numbers, and above the bound AssertUsable
    /// applies, which is the start count plus three places for each cell.
    /// </summary>
    [Theory]
    [InlineData("-3")]
    [InlineData("2.5")]
    [InlineData("100000")]
    public void A_waiting_place_count_that_cannot_be_becomes_what_the_bought_cells_give(string json)
    {
        // The fixture's 10 places are the 4 to start with and what its bought cells added.
        using var game = LoadExpectingOneReset(WithGameParam(GameParamType.StayPointCount, json), "StayPointCount");
        // Falling back to the plain start count would give 4, so 10 shows that the default is
        // worked out from the loaded stations.
        Assert.Equal(10f, game.Resolve<GameParamFactory>().GetParamValue<GameSystem>(GameParamType.StayPointCount));
    }

    /// <summary>
    /// 2000000000 still fits a 32-bit integer, so the JSON reader accepts it and the range check
    /// has to turn it down.
    /// </summary>
    public static TheoryData<string, string, string> BadStations() => new()
    {
        // station index, member, stored value
        { "2", "Level", "99" },
        { "2", "Level", "-1" },
        { "0", "RemainingMoney", "-5" },
        { "0", "RemainingMoney", "2000000000" },
    };

    [Theory]
    [MemberData(nameof(BadStations))]
    public void A_station_level_or_paid_part_it_cannot_have_is_reset(string id, string member, string json)
    {
        var root = SavedGameFixture.Open(SavedGameFixture.Text);
        var record = root["_pointsDataStr"]!["Points"]!.AsArray().First(p => (int)p!["Id"]! == int.Parse(id))!;
        record[member] = JsonNode.Parse(json);
        using var game = LoadExpectingOneReset(SavedGameFixture.Close(root), $"station {(PointType)(int)record["Type"]!} {id}");
        // The same number finds the record by its Id and the live station by its position in the
        // list, so the ids used in BadStations must equal list positions.
        var point = game.Resolve<PointsFactory>().GetPoints()[int.Parse(id)];
        if (member == "Level") Assert.Equal(point.StartLevel, point.Level);
        else Assert.Equal(0, point.GetRemainingMoney());
    }

    [Fact]
    public void A_station_stored_twice_keeps_its_first_record()
    {
        var root = SavedGameFixture.Open(SavedGameFixture.Text);
        var points = root["_pointsDataStr"]!["Points"]!.AsArray();
        // A JSON node can have only one parent, so the record must be cloned before it is added to
        // the array a second time.
        var copy = points[1]!.DeepClone();
        // Makes the two records differ, so the last check can tell which one won: if the later
        // record replaced the first, the station would not be bought.
        copy["IsBought"] = false;
        points.Add(copy);
        using var game = LoadExpectingOneReset(SavedGameFixture.Close(root), "stored twice");
        Assert.True(game.Resolve<PointsFactory>().GetPoints()[1].IsBought);
    }

    [Theory]
    [InlineData("_aiPolicemanData", "Level", "77", "staff upgrade SecurityCount")]
    [InlineData("_upgradePlayerData", "Value", "\"NaN\"", "player upgrade PlayerSpeed")]
    [InlineData("_upgradePlayerData", "Price", "-150", "player upgrade PlayerSpeed")]
    [InlineData("_aiPolicemanData", "Value", "10000000", "staff upgrade SecurityCount")]
    public void An_upgrade_level_the_balance_has_not_is_reset_and_unknown_kinds_are_dropped(string member, string field, string json, string named)
    {
        var root = SavedGameFixture.Open(SavedGameFixture.Text);
        var list = root[member]!["UpgradableParams"]!.AsArray();
        list[0]!["ParamValueConfig"]![field] = JsonNode.Parse(json);
        // This unknown kind is added in every case, and the helper still allows a single warning,
        // so dropping it has to be silent.
        list.Add(JsonNode.Parse("""{"GameParamType":999,"ParamValueConfig":{"Level":1,"Price":0,"Value":1}}"""));
        using var game = LoadExpectingOneReset(SavedGameFixture.Close(root), named);
        var upgrades = member == "_aiPolicemanData" ? game.Resolve<AIPoliceSystem>().UpgradableParams : game.Resolve<UpgradePlayerSystem>().UpgradableParams;
        Assert.DoesNotContain(upgrades, u => (int)u.GameParamType == 999);
        // Close works on a copy, so the opened tree is unchanged and can still be read after the
        // game has loaded.
        var kind = (GameParamType)(int)list[0]!["GameParamType"]!;
        var kept = upgrades.Single(u => u.GameParamType == kind);
        var balance = game.Resolve<GameBalanceConfigs>().DefaultBalance;
        var config = (member == "_aiPolicemanData" ? balance.UpgradePoliceParamConfig : balance.UpgradePlayerParamConfig).First(c => c.Type == kept.GameParamType);
        // A bad Level leaves nothing to look up, so the first level of the balance is expected.
        // With a bad Price or Value the stored level, 2, still counts, and only its price and
        // value are taken again from the balance.
        var expected = config.GetLevel(field == "Level" ? config.ParamValueConfigs[0].Level : 2)!;
        Assert.Equal((expected.Level, expected.Price, expected.Value), (kept.ParamValueConfig!.Level, kept.ParamValueConfig.Price, kept.ParamValueConfig.Value));
    }

    [Fact]
    public void Unknown_flags_and_kinds_are_skipped_without_a_word()
    {
        var root = SavedGameFixture.Open(SavedGameFixture.Text);
        root["_flagsDataStr"]!["Flags"]!.AsArray().Add(0);
        root["_flagsDataStr"]!["Flags"]!.AsArray().Add(999);
        root["_flagsDataStr"]!["Flags"]!.AsArray().Add(1);
        // The unknown kinds carry values that would draw a warning on a known one, NaN here and
        // level -7 with money -1 below, so the empty log shows that the kind is judged before the
        // value.
        root["_gameDataStr"]!["Params"]!.AsArray().Add(JsonNode.Parse("""{"Type":999,"Value":"NaN"}"""));
        root["_pointsDataStr"]!["Points"]!.AsArray().Add(JsonNode.Parse("""{"Region":1,"Id":3,"Level":-7,"IsBought":true,"Type":999,"RemainingMoney":-1}"""));
        SavedGameFixture.Store(_saveDir, SavedGameFixture.Close(root));

        using var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        Assert.Empty(game.Log.Warnings);
        Assert.Empty(Kept(SaveSystem.KEY + "."));
        SavedGameFixture.AssertUsable(game, "unknown kinds");
        // This overload counts the elements equal to the given value and lets others be present,
        // so it proves that the flag is held exactly once. AssertUsable has already ruled out
        // undefined flags.
        Assert.Single(game.Resolve<GameFlags>().GetAllFlags(), GameFlag.TutorialFinished);
    }

    [Fact]
    public void A_finished_game_holding_every_flag_still_gets_its_prisoners()
    {
        var root = SavedGameFixture.Open(SavedGameFixture.Text);
        root["_flagsDataStr"] = JsonNode.Parse("{\"Flags\":[" + string.Join(",", Enumerable.Range(0, 61)) + "]}");
        SavedGameFixture.Store(_saveDir, SavedGameFixture.Close(root));

        using var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        // Two flags are removed with a warning each, which is why LoadExpectingOneReset does not
        // fit here; both repairs share one kept copy.
        Assert.Equal(2, game.Log.Warnings.Count(w => w.Message.StartsWith(RESET) && w.Message.Contains("the tutorial's own")));
        var flags = game.Resolve<GameFlags>();
        Assert.DoesNotContain(GameFlag.SpawnForTutorial, flags.GetAllFlags());
        Assert.DoesNotContain(GameFlag.SpawnPrisoner1, flags.GetAllFlags());
        Assert.Single(Kept(SaveSystem.INVALID_PREFIX));

        // Counting starts after the load, so only prisoners that arrive during the 120 stepped
        // seconds count towards the five.
        var spawned = 0;
        game.Resolve<UnitFactory>().OnPrisonerSpawned += _ => spawned++;
        game.StepSeconds(120f);
        Assert.True(spawned >= 5, $"{spawned} prisoners arrived in two minutes");
    }

    /// <summary>
    /// The last two cases have the same flags and differ only in money, stations and upgrades, so
    /// it is these that decide whether a copy is kept.
    /// </summary>
    [Theory]
    [InlineData("""{"Flags":[]}""", true)]
    [InlineData("""{"Flags":[9,6]}""", true)]
    [InlineData("""{"Flags":[9,6]}""", false)]
    public void A_game_with_progress_but_no_tutorial_save_point_is_kept_before_it_starts_over(string flags, bool progress)
    {
        var root = SavedGameFixture.Open(SavedGameFixture.Text);
        root["_flagsDataStr"] = JsonNode.Parse(flags);
        if (!progress)
        {
            // A new game as the tutorial leaves it before its first save point: start money, nothing bought by the player.
            var start = new GameHarness(skipTutorial: true, saveDir: Path.Combine(_saveDir, "probe"));
            var startSoft = start.Resolve<GameBalanceConfigs>().DefaultBalance.StartSoft;
            start.Dispose();
            root["_gameDataStr"]!["Params"]!.AsArray().First(p => (int)p!["Type"]! == 1)!["Value"] = startSoft;
            // Stations at level 0 keep their bought mark; the check after loading leaves them out
            // in the same way by asking for a level above 0.
            foreach (var p in root["_pointsDataStr"]!["Points"]!.AsArray()) if ((int)p!["Level"]! > 0) p["IsBought"] = false;
            // Positions 3 and 4 are the staff and player upgrade records, so these two lines
            // depend on the order of RecordMembers.
            root[SavedGameFixture.RecordMembers[3]]!["UpgradableParams"]!.AsArray().Clear();
            root[SavedGameFixture.RecordMembers[4]]!["UpgradableParams"]!.AsArray().Clear();
        }
        var text = SavedGameFixture.Close(root);
        SavedGameFixture.Store(_saveDir, text);

        using var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        Assert.Equal(0, game.Resolve<PointsFactory>().GetPoints().Count(p => p.IsBought && p.Level > 0));
        var kept = Kept(SaveSystem.DISCARDED_PREFIX);
        if (progress) Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));
        else Assert.Empty(kept);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_number_stored_as_the_snapshot_is_kept_as_its_text()
    {
        // Puts a number under the key that normally holds the snapshot text. Flush must come
        // before the harness starts, because the game opens its own store on the folder.
        var store = new SettingsStore(_saveDir);
        store.SetInt(SaveSystem.KEY, 5);
        store.Flush();

        using var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        Assert.Single(game.Log.Warnings, w => w.Message.StartsWith("(0004) Error. Load preview save. "));
        Assert.Equal("5", File.ReadAllText(Assert.Single(Kept(SaveSystem.UNREADABLE_PREFIX))));
    }

    [Fact]
    public void The_autosave_writes_at_most_once_a_wall_clock_second_and_the_exit_save_writes_what_is_pending()
    {
        using var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        var save = game.Resolve<SaveSystem>();
        var store = game.Resolve<SettingsStore>();
        var wall = TimeSpan.FromHours(1);
        // The lambda captures the variable itself, so moving wall later moves the clock the save
        // sees. Until then wall time stands still, however many seconds the game steps.
        save.WallClock = () => wall;
        game.StepUntilPlaying();
        var system = game.Resolve<GameSystem>();

        game.StepSeconds(3.05f);
        Assert.Equal(1, store.WriteCount);
        // Thirty seconds of play within the same wall-clock second: snapshots are taken, none written.
        for (var i = 0; i < 10; i++)
        {
            system.AddCurrency(GameParamType.Soft, 1f, SoftReceivedPlace.none);
            game.StepSeconds(3f);
        }
        Assert.True(save.SaveCount >= 10, $"{save.SaveCount} snapshots");
        Assert.Equal(1, store.WriteCount);
        // Money was added after the only write, so the disk must lag behind the game. A new
        // SettingsStore reads what is on disk and not what the running store holds in memory.
        Assert.NotEqual(system.Soft.Value, Snapshot.Decode(new SettingsStore(_saveDir).GetString(SaveSystem.KEY)).GameData.Params.First(p => p.Type == GameParamType.Soft).Value);

        wall += TimeSpan.FromSeconds(1);
        game.StepSeconds(3f);
        Assert.Equal(2, store.WriteCount);

        // The clock has not moved since the second write, so an autosave would be held back now;
        // the exit save has to write regardless, which makes the count 3.
        system.AddCurrency(GameParamType.Soft, 1f, SoftReceivedPlace.none);
        Assert.True(game.Session.SaveOnExit());
        Assert.Equal(3, store.WriteCount);
        Assert.Equal(system.Soft.Value, Snapshot.Decode(new SettingsStore(_saveDir).GetString(SaveSystem.KEY)).GameData.Params.First(p => p.Type == GameParamType.Soft).Value);
        game.AssertNoErrors();
    }
}
