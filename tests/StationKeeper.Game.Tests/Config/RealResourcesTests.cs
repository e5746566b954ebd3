/*
 * Holds the game's own resource files against what the code expects of them: that each asset
 * loads, that the balance file writes out its fields, and that the records, texts and sprites the
 * code looks up exist. Most tests load a fresh asset from the shared default store. The test of
 * static instances instead works on process-wide state and clears part of it first. The expected
 * names are mostly lists kept by hand, so a new station kind, unit type or text token must be
 * added here to be covered.
 */
using System.Text.Json;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Config;

/// <summary>The shipped designer data loads and holds what the code asks for.</summary>
public sealed class RealResourcesTests
{
    private static readonly ResourceStore _store = ResourceStore.Default;

    [Fact]
    public void Every_configuration_asset_loads_from_the_shipped_resources()
    {
        var balance = GameBalanceConfigs.Load(_store);
        Assert.Empty(balance.DefaultBalance.Points); // inactive until the loading step activates it
        // Activation makes DefaultBalance the same object as DesignedBalance, not a copy, so a
        // change through one shows in the other.
        balance.SetDefaultBalance();
        Assert.Same(balance.DesignedBalance, balance.DefaultBalance);
        Assert.NotEmpty(balance.DefaultBalance.Points);

        var settings = ProjectSettings.Load(_store);
        Assert.False(settings.ClearSaves);
        Assert.NotNull(Localization.Load(_store));
        Assert.NotEmpty(GameResources.Load(_store).Sprites);
        Assert.NotNull(Prefabs.Load(_store));
    }

    [Fact]
    public void Static_instances_load_lazily_once()
    {
        // Clears the cached objects so that the next read of Instance has to load again.
        // ProjectSettings, GameResources and Prefabs are not cleared, so for them the test shows
        // only that two reads give one object.
        GameBalanceConfigs.SetInstance(null);
        Localization.SetInstance(null);
        var a = GameBalanceConfigs.Instance;
        Assert.Same(a, GameBalanceConfigs.Instance);
        Assert.Same(ProjectSettings.Instance, ProjectSettings.Instance);
        Assert.Same(GameResources.Instance, GameResources.Instance);
        Assert.Same(Prefabs.Instance, Prefabs.Instance);
        // A table without a chosen language would give back "exp3", so "K" shows that Instance
        // hands out one that is ready for lookups.
        Assert.Equal("K", Localization.Instance.Get("exp3"));
    }

    [Fact]
    public void Balance_file_spells_out_every_field_of_every_record()
    {
        // The raw JSON is inspected because a loaded record cannot tell a field left out of the
        // file from one written with its default value.
        using var doc = _store.LoadDocument(GameBalanceConfigs.RESOURCE_PATH);
        var balance = doc.RootElement.GetProperty("_defaultBalance");
        foreach (var f in SerializedFields.Of(typeof(BalanceConfig)))
            Assert.True(balance.TryGetProperty(f.Name, out _), $"BalanceConfig.{f.Name} is not in the balance file");
        // GetProperty and the index throw when a section is missing or a list is empty, so each
        // list named here needs at least one record.
        AssertComplete(balance.GetProperty("Points")[0], typeof(BasePointConfig));
        AssertComplete(balance.GetProperty("Units")[0], typeof(UnitConfig));
        AssertComplete(balance.GetProperty("Boosts")[0], typeof(BoostConfig));
        AssertComplete(balance.GetProperty("Tutorial")[0], typeof(TutorialConfig));
        AssertComplete(balance.GetProperty("RewardCaseConfig"), typeof(RewardCaseConfig));
        AssertComplete(balance.GetProperty("SwatMissionSettings"), typeof(SWATMissionSettings));

        static void AssertComplete(JsonElement e, Type t)
        {
            // Names must match in case too. A field written as null still counts as present.
            foreach (var f in SerializedFields.Of(t))
                Assert.True(e.TryGetProperty(f.Name, out _), $"{t.Name}.{f.Name} is not in the balance file");
        }
    }

    [Fact]
    public void Balance_covers_the_stations_units_and_upgrades_the_game_uses()
    {
        var b = GameBalanceConfigs.Load(_store).DesignedBalance;
        PointType[] placed =
        [
            PointType.BaseGenerator, PointType.NewArea, PointType.PrisonerPoint, PointType.PrisonerSpawnPoint, PointType.VisitorSpawnPoint,
            PointType.VisitorPoint, PointType.UpgradePolicePoint, PointType.SpawnPolicePoint, PointType.CellType1, PointType.CellType2,
            PointType.Trash, PointType.RewardPoint, PointType.ConvictedSpawnPoint, PointType.ConvictedPoint, PointType.JudgePoint,
            PointType.StayPoint, PointType.CashRegister, PointType.BuyPoint, PointType.PoliceCarPoint, PointType.SWAT,
            PointType.VIPPrisoner, PointType.Exit,
        ];
        // The pattern rejects both a missing record and one with an empty Levels list, which also
        // makes the Levels[0] below valid.
        foreach (var t in placed) Assert.True(b.GetPoint(t) is { Levels.Count: > 0 }, $"no station record for {t}");
        Assert.True(b.GetPoint(PointType.PrisonerSpawnPoint)!.Levels[0].Params.Exists(p => p.ParamType == GameParamType.SlowlySpawnValue));

        Assert.NotNull(b.GetUnit(UnitType.Player));
        // Looked up by skin, because several skins can share one unit type and GetUnit takes only
        // the type.
        foreach (var skin in new[] { UnitSkinType.Prisoner1, UnitSkinType.Prisoner2, UnitSkinType.PrisonerTutorial, UnitSkinType.Prisoner_Bane, UnitSkinType.Prisoner_Joker, UnitSkinType.Visitor, UnitSkinType.Convicted, UnitSkinType.PoliceMan })
            Assert.True(b.Units.Exists(u => u.Skin == skin), $"no unit record for skin {skin}");
        foreach (var t in new[] { UnitType.AIPolicemanSecurity, UnitType.AIPolicemanClerk, UnitType.AIPolicemanAssistant, UnitType.AICashier, UnitType.AICarPoliceman })
            Assert.NotNull(b.GetUnit(t));

        foreach (var up in b.UpgradePlayerParamConfig.Concat(b.UpgradePoliceParamConfig))
            Assert.True(up.GetLevel(1) is not null, $"upgrade {up.Type} has no level 1");
        Assert.Equal(3, b.Boosts.Count);
        Assert.NotNull(b.GetTutorialStep(1, 1));
    }

    [Fact]
    public void Text_table_and_sprites_hold_what_the_code_asks_for()
    {
        var loc = Localization.Load(_store);
        loc.Initialize();
        foreach (var (token, text) in new[] { ("exp3", "K"), ("exp6", "M"), ("exp9", "B"), ("exp12", "T") })
            Assert.Equal(text, loc.Get(token));
        Assert.Equal("exp15", loc.Get("exp15")); // the suffix list ends here
        // Get returns the token itself when it has no text, so any other result proves that a text
        // exists. A text spelled exactly like its token would fail here.
        foreach (var token in new[] { "DD", "HH", "MM", "SS", "TASK_LIST", "MUSIC", "SOUND", "NOTIFICATIONS", "RATE_GAMES", "PURCHASES", "NOCONNECTION_TITLE", "NOCONNECTION_TEXT", "NOCONNECTION_BUTTON_TEXT", "PRIVACY_TITLE", "PRIVACY_TEXT", "TERMS_BUTTON_TEXT", "PRIVACY_BUTTON_TEXT" })
            Assert.NotEqual(token, loc.Get(token));

        var res = GameResources.Load(_store);
        var names = new List<string> { "Soft", "Hard", "Ad", "Res1", "Res2", "Res3", "Res4", "Res5", "BoostSpeedUp", "BoostIncome", "BoostPrisoner", "RewardedCase" };
        // Every member of the enum needs a sprite of the same name, so adding a skin without
        // adding a sprite breaks this test.
        names.AddRange(Enum.GetNames<UnitSkinType>());
        foreach (var n in names) Assert.True(res.TryGetSprite(n, out _), $"no sprite named {n}");
        Assert.Equal(SpriteShape.Placeholder, res.Placeholder.Shape);
    }
}
