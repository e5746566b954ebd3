/*
 * Tests saving and loading by running the game on a temporary folder and looking at the settings
 * file it leaves there. A test either lets a first game save and starts a second on the same
 * folder, or plants a snapshot with StoreSnapshot before the only start. StoredSnapshot and
 * UnreadableCopies then read the disk rather than the game's memory. Loading happens in the
 * GameHarness constructor, so whatever a run is to find must be on disk before it is created.
 */
using System.Text.Json;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Storage;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>The save through the real settings file: two runs of the real game on one save folder.</summary>
public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test cases apart, even when classes run in parallel.
    /// </summary>
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "sk-save-" + Guid.NewGuid().ToString("N"));

    public SaveSystemTests() => Directory.CreateDirectory(_saveDir);

    public void Dispose() => Directory.Delete(_saveDir, true);

    private string SettingsFile => Path.Combine(_saveDir, SettingsStore.FILE_NAME);

    /// <summary>The "snapshot" text as the settings file holds it now, or none.</summary>
    private string? StoredSnapshot()
    {
        // Null means either that no file has been written yet or that the file lacks the key, as
        // it does after the storage was emptied.
        if (!File.Exists(SettingsFile)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        return doc.RootElement.TryGetProperty(SaveSystem.KEY, out var v) ? v.GetString() : null;
    }

    private void StoreSnapshot(string text)
    {
        var store = new SettingsStore(_saveDir);
        store.SetString(SaveSystem.KEY, text);
        // A second key beside the snapshot lets the tests that expect "{}" tell an emptied storage
        // from one where only the snapshot was deleted.
        store.SetInt("privacy_policy", 1);
        // The harness opens the folder afresh, so the values have to be on disk by then.
        store.Flush();
    }

    private string[] UnreadableCopies() => Directory.GetFiles(_saveDir, SaveSystem.UNREADABLE_PREFIX + "*");

    [Fact]
    public void An_unchanged_game_is_not_written_again_but_a_snapshot_removed_from_the_store_is()
    {
        using var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        game.StepSeconds(3.1f);
        var first = StoredSnapshot();
        Assert.NotNull(first);
        // A date far in the past serves as a marker: any write to the file would replace it,
        // however soon after the first save it came.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(SettingsFile, stamp);

        var save = game.Resolve<SaveSystem>();
        save.Save();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(SettingsFile));

        // The game itself has not changed since the last save, only the store has. Save therefore
        // has to look at what the store holds, and not just at the text it wrote last.
        game.Resolve<SettingsStore>().DeleteKey(SaveSystem.KEY);
        save.Save();
        Assert.Equal(first, StoredSnapshot());

        // Five more soft currency is enough to make the snapshot differ, so this time it must be
        // written.
        game.Resolve<GameSystem>().Soft.SetValue(game.Resolve<GameSystem>().Soft.Value + 5f, true);
        save.Save();
        Assert.NotEqual(first, StoredSnapshot());
        game.AssertNoErrors();
    }

    [Fact]
    public void The_first_snapshot_is_written_3_seconds_after_loading_and_never_while_loading()
    {
        using var game = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        Assert.Null(StoredSnapshot());
        // The checks at 2.9 and 3.1 seconds enclose the moment of the first save.
        game.StepSeconds(2.9f);
        Assert.Null(StoredSnapshot());
        game.StepSeconds(0.2f);

        var text = StoredSnapshot();
        Assert.NotNull(text);
        using var doc = JsonDocument.Parse(text);
        // The comparison covers the order of the members as well as their names, so reordering the
        // snapshot's fields breaks this test.
        Assert.Equal(["PoliceSystemData", "_gameDataStr", "_pointsDataStr", "_flagsDataStr", "_aiPolicemanData", "_upgradePlayerData"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        var snapshot = Snapshot.Decode(text);
        var start = game.Resolve<GameBalanceConfigs>().DefaultBalance.StartSoft;
        // These are the values of a new game, again compared in order; the soft currency comes
        // from the balance and is not a fixed number here.
        Assert.Equal(
            [(GameParamType.DailyQuestsRewardReceived, 0f), (GameParamType.Level, 1f), (GameParamType.Soft, start), (GameParamType.Hard, 0f),
             (GameParamType.Timer, 1f), (GameParamType.StayPointCount, 4f), (GameParamType.StayPointCountExpand, 4f), (GameParamType.CapacityLevel, 0f)],
            snapshot.GameData.Params.Select(p => (p.Type, p.Value)));
        Assert.Equal(1, game.Resolve<SaveSystem>().SaveCount);
        // The clock now stands at 6.1 seconds, just past the second interval.
        game.StepSeconds(3f);
        Assert.Equal(2, game.Resolve<SaveSystem>().SaveCount);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_second_run_restores_flags_and_game_parameters_before_the_level_and_upgrades_after_it()
    {
        using (var first = new GameHarness(skipTutorial: true, saveDir: _saveDir))
        {
            var flags = first.Resolve<GameFlags>();
            flags.Set(GameFlag.CashierBought, true);
            // Without a tutorial save point among the flags, the second run would discard the
            // whole save.
            flags.Set(GameFlag.TutorialSaveStep3, true);
            var system = first.Resolve<GameSystem>();
            system.AddCurrency(GameParamType.Soft, 940f, SoftReceivedPlace.none);
            system.AddCurrency(GameParamType.Hard, 7f, SoftReceivedPlace.none);
            // The minutes played (the game has one level, so the level number itself stays 1).
            system.LevelTimer!.Change(4f);
            first.Resolve<StationKeeper.Game.Units.AIPoliceSystem>().UpgradableParams
                .First(p => p.GameParamType == GameParamType.SecurityCount)
                .ParamValueConfig = new ParamValueConfig { Level = 3, Price = 500, Value = 2f };
            // This is long enough for the automatic save at 3 seconds, so Save is not called by
            // hand.
            first.StepSeconds(3.1f);
        }

        // Holds the soft currency at the first OnLoadedLevel. It stays null if the event is never
        // raised, and the comparison below then fails.
        float? softWhenSaveLoaded = null;
        using var second = new GameHarness(skipTutorial: true, saveDir: _saveDir, beforeFinish: c =>
            c.Resolve<LevelSystem>().OnLoadedLevel += () =>
                softWhenSaveLoaded ??= c.Resolve<GameParamFactory>().GetParamValue<GameSystem>(GameParamType.Soft));

        var start = second.Resolve<GameBalanceConfigs>().DefaultBalance.StartSoft;
        Assert.Equal([GameFlag.CashierBought, GameFlag.TutorialSaveStep3], FlagsBeyondPlay(second.Resolve<GameFlags>()));
        Assert.Equal(start + 940f, softWhenSaveLoaded);
        var game = second.Resolve<GameSystem>();
        Assert.Equal(start + 940f, game.Soft.Value);
        Assert.Equal(7f, game.Hard!.Value);
        Assert.Equal(5f, game.LevelTimer!.Value);
        Assert.Equal(1, game.Level);
        var staff = second.Resolve<StationKeeper.Game.Units.AIPoliceSystem>().UpgradableParams.Single(p => p.GameParamType == GameParamType.SecurityCount);
        Assert.Equal((GameParamType.SecurityCount, 3, 500, 2f),
            (staff.GameParamType, staff.ParamValueConfig!.Level, staff.ParamValueConfig.Price, staff.ParamValueConfig.Value));
        // The restored value 2 must show in the world as two policemen, so the upgrade is applied
        // and not merely read back.
        Assert.Equal(2, second.Resolve<StationKeeper.Game.Units.UnitFactory>().GetAllSecurityPoliceman().Count);
        second.AssertNoErrors();
    }

    [Fact]
    public void Stored_kinds_the_game_no_longer_has_are_skipped_and_missing_ones_keep_their_defaults()
    {
        var game = new GameData();
        game.Params.Add(new GameParamsData { Type = GameParamType.Soft, Value = 321f });
        // Res4 is a type the enum still has but for which GameSystem holds no parameter, as the
        // null check below confirms. The next entry uses a bare number cast to the enum.
        game.Params.Add(new GameParamsData { Type = GameParamType.Res4, Value = 9f });
        game.Params.Add(new GameParamsData { Type = (GameParamType)999, Value = 9f });
        var snapshot = new Snapshot { GameData = game };
        // The finished tutorial makes the snapshot acceptable; without such a flag it would be
        // discarded before its parameters mattered.
        snapshot.FlagData.Flags.Add(GameFlag.TutorialFinished);
        StoreSnapshot(snapshot.Encode());

        using var run = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        var system = run.Resolve<GameSystem>();
        Assert.Equal(321f, system.Soft.Value);
        Assert.Equal(1, system.Level);
        // The snapshot has no entry for this parameter, so it keeps the 4 of a new game; the same
        // goes for the level number above.
        Assert.Equal(4f, run.Resolve<GameParamFactory>().GetParamValue<GameSystem>(GameParamType.StayPointCount));
        Assert.Null(run.Resolve<GameParamFactory>().GetParam<GameSystem>(GameParamType.Res4));
        Assert.True(run.Resolve<GameFlags>().Has(GameFlag.TutorialFinished));
        run.AssertNoErrors();
    }

    [Fact]
    public void A_game_that_never_reached_a_tutorial_save_point_starts_over_and_the_storage_is_emptied()
    {
        var snapshot = new Snapshot();
        // Neither flag makes the save worth keeping, not even TutorialSaveStep15 despite its name.
        // The 5000 soft currency must therefore be lost.
        snapshot.FlagData.Flags.AddRange([GameFlag.CashierBought, GameFlag.TutorialSaveStep15]);
        snapshot.GameData.Params.Add(new GameParamsData { Type = GameParamType.Soft, Value = 5000f });
        StoreSnapshot(snapshot.Encode());

        using var run = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        Assert.Empty(FlagsBeyondPlay(run.Resolve<GameFlags>()));
        Assert.Equal(run.Resolve<GameBalanceConfigs>().DefaultBalance.StartSoft, run.Resolve<GameSystem>().Soft.Value);
        // The file holds an empty object, so the other key written by StoreSnapshot is gone too.
        Assert.Equal("{}", File.ReadAllText(SettingsFile).Trim());
        // The snapshot was readable and was dropped on purpose, so no copy of it is put aside.
        Assert.Empty(UnreadableCopies());
    }

    [Fact]
    public void The_clear_saves_switch_deletes_the_stored_game_and_starts_new()
    {
        var snapshot = new Snapshot();
        // With the tutorial finished this save would normally be loaded, so only the switch can
        // account for its loss.
        snapshot.FlagData.Flags.Add(GameFlag.TutorialFinished);
        snapshot.GameData.Params.Add(new GameParamsData { Type = GameParamType.Soft, Value = 5000f });
        StoreSnapshot(snapshot.Encode());
        var resources = GameHarness.CopyResources();
        try
        {
            var settingsPath = Path.Combine(resources, "ProjectSettings.json");
            // The replacement needs this exact text in the file; if it is not found, the
            // ClearSaves assertion below fails instead of the test passing for the wrong reason.
            File.WriteAllText(settingsPath, File.ReadAllText(settingsPath).Replace("\"ClearSaves\": false", "\"ClearSaves\": true"));

            using var run = new GameHarness(skipTutorial: true, saveDir: _saveDir, resourcesDir: resources);
            Assert.True(run.Resolve<ProjectSettings>().ClearSaves);
            Assert.Empty(FlagsBeyondPlay(run.Resolve<GameFlags>()));
            Assert.Equal(run.Resolve<GameBalanceConfigs>().DefaultBalance.StartSoft, run.Resolve<GameSystem>().Soft.Value);
            Assert.Equal("{}", File.ReadAllText(SettingsFile).Trim());
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }

    /// <summary>
    /// The three texts fail in different ways: the first is not JSON, the second has the word
    /// "rich" where a number belongs, and the third is valid JSON but lacks four of the six
    /// members.
    /// </summary>
    [Theory]
    [InlineData("{ this is not a snapshot")]
    [InlineData("""{"PoliceSystemData":{"UpgradableParams":[]},"_gameDataStr":"{\"Params\":[{\"Type\":1,\"Value\":\"rich\"}]}","_pointsDataStr":"{}","_flagsDataStr":"{\"Flags\":[1]}","_aiPolicemanData":"{}","_upgradePlayerData":"{}"}""")]
    [InlineData("""{"_gameDataStr":"{}","_flagsDataStr":"{\"Flags\":[1]}"}""")]
    public void An_unreadable_snapshot_is_kept_beside_the_settings_file_and_the_game_starts_fresh(string text)
    {
        StoreSnapshot(text);

        using (var run = new GameHarness(skipTutorial: true, saveDir: _saveDir))
        {
            var warning = Assert.Single(run.Log.Warnings, w => w.Message.StartsWith("(0004) Error. Load preview save. "));
            // The message must go on after the fixed prefix, so that the log also says what went
            // wrong.
            Assert.True(warning.Message.Length > "(0004) Error. Load preview save. ".Length);
            var copy = Assert.Single(UnreadableCopies());
            Assert.Equal(text, File.ReadAllText(copy));
            Assert.Equal(copy, run.Resolve<SaveSystem>().LastUnreadableCopy);
            Assert.Empty(FlagsBeyondPlay(run.Resolve<GameFlags>()));
            Assert.Equal(run.Resolve<GameBalanceConfigs>().DefaultBalance.StartSoft, run.Resolve<GameSystem>().Soft.Value);

            run.StepSeconds(3.1f);
            // The result is not needed: Decode is called to show that the snapshot saved by the
            // fresh game can be read again.
            Snapshot.Decode(StoredSnapshot()!);
            run.AssertNoErrors();
        }

        // The next start reads the fresh snapshot without complaint and keeps the old copy.
        using var again = new GameHarness(skipTutorial: true, saveDir: _saveDir);
        Assert.DoesNotContain(again.Log.Warnings, w => w.Message.StartsWith("(0004)"));
        // Still a single copy: the second start neither deletes the old one nor adds another.
        Assert.Single(UnreadableCopies());
    }

    [Fact]
    public void Stations_keep_their_purchase_and_paid_part_across_runs_matched_by_their_place_in_the_level()
    {
        // The level's own zones are left out: only the two probes added here are compared.
        static bool IsProbe(BasePointView z) => z.Transform.Parent?.Name == "SaveProbeZones";
        var resources = GameHarness.CopyResources();
        try
        {
            // The two zones are put under a parent of their own, whose name IsProbe uses to find
            // them among the level's other buy points.
            GameHarness.EditLevel(resources, level => level["children"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""
                { "name": "SaveProbeZones", "children": [
                    { "name": "ZoneA", "prefab": "Prefabs/BuyPoint", "position": [3, 0, 3] },
                    { "name": "ZoneB", "prefab": "Prefabs/BuyPoint", "position": [6, 0, 3] } ] }
                """)));

            (int Id, PointType Type, int Level, bool Bought, int Paid)[] before;
            using (var first = new GameHarness(skipTutorial: true, saveDir: _saveDir, resourcesDir: resources))
            {
                first.Resolve<GameFlags>().Set(GameFlag.TutorialSaveStep1, true);
                var zones = first.Resolve<PointsFactory>().GetPointsViewTypeOf(PointType.BuyPoint).Where(IsProbe).ToArray();
                Assert.Equal(2, zones.Length);
                var price = zones[0].Prices[0].Target;
                // Paying the full price completes the purchase and returns true. Paying 40 percent
                // returns false but leaves the second zone partly paid, so both states go through
                // the save.
                Assert.True(zones[0].Buy(GameParamType.Soft, price));
                Assert.False(zones[1].Buy(GameParamType.Soft, price * 0.4f));
                // The last slot is filled from GetRemainingMoney, in both runs alike, so the
                // tuples can be compared directly.
                before = zones.Select(z => (z.ID, z.Type, z.Level, z.IsBought, z.GetRemainingMoney())).ToArray();
                Assert.Equal((true, false), (before[0].Bought, before[1].Bought));
                Assert.True(before[1].Paid > 0);
                first.StepSeconds(3.1f);

                var stored = Snapshot.Decode(StoredSnapshot()!).PointsData.Points;
                // All points are stored, bought or not. Their ids run from 0 without gaps in list
                // order, and that position is what ties a stored entry to its station in the next
                // run.
                Assert.Equal(first.Resolve<PointsFactory>().GetPoints().Count, stored.Count);
                Assert.Equal(Enumerable.Range(0, stored.Count), stored.Select(p => p.Id));
                Assert.All(stored, p => Assert.Equal(1, p.Region));
            }

            using var second = new GameHarness(skipTutorial: true, saveDir: _saveDir, resourcesDir: resources);
            var after = second.Resolve<PointsFactory>().GetPointsViewTypeOf(PointType.BuyPoint).Where(IsProbe)
                .Select(z => (z.ID, z.Type, z.Level, z.IsBought, z.GetRemainingMoney())).ToArray();
            // Arrays are compared element by element, so the ids and the order of the zones must
            // also match between the runs.
            Assert.Equal(before, after);
            second.AssertNoErrors();
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }

    /// <summary>The game's flags without those every game without a tutorial sets when its level plays.</summary>
    private static List<GameFlag> FlagsBeyondPlay(GameFlags flags) =>
        flags.GetAllFlags().Where(f => Array.IndexOf(TutorialSystem.NoTutorialFlags, f) < 0).ToList();
}
