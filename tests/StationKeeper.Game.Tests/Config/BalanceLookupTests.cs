/*
 * Pins down how balance records are looked up, which defaults they start with and how the settings
 * report changes. The lookup data holds deliberate duplicates with different values, so the value
 * returned shows which entry was chosen. Lookups differ when nothing matches: a point's GetParam
 * still answers with a usable value, while the list lookups return null.
 */
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Config;

public sealed class BalanceLookupTests
{
    /// <summary>
    /// The timers 10, 8 and 6 reveal which level answered, and the second Capacity of 99 would show
    /// up if a later match won.
    /// </summary>
    private static BasePointConfig Cell() => new()
    {
        Type = PointType.CellType1,
        Levels =
        {
            new PointLevelConfig { Level = 1, Params = { new ParamConfig { ParamType = GameParamType.Timer, BaseValue = 10 } } },
            new PointLevelConfig { Level = 2, Params = { new ParamConfig { ParamType = GameParamType.Timer, BaseValue = 8 } } },
            new PointLevelConfig
            {
                Level = 3,
                Params =
                {
                    new ParamConfig { ParamType = GameParamType.Timer, BaseValue = 6 },
                    new ParamConfig { ParamType = GameParamType.Capacity, BaseValue = 4 },
                    new ParamConfig { ParamType = GameParamType.Capacity, BaseValue = 99 },
                },
            },
        },
    };

    /// <summary>
    /// Level 7 and level 0 both fall to the last entry, level 3, with 6. Level 1 has no Capacity,
    /// so the answer carries the requested kind and the value 1 and does not search other levels.
    /// </summary>
    [Theory]
    [InlineData(1, GameParamType.Timer, 10f)]
    [InlineData(2, GameParamType.Timer, 8f)]
    [InlineData(7, GameParamType.Timer, 6f)] // an unlisted level uses the last one
    [InlineData(0, GameParamType.Timer, 6f)]
    [InlineData(3, GameParamType.Capacity, 4f)] // first match wins
    [InlineData(1, GameParamType.Capacity, 1f)] // a kind the level lacks is 1, not 0
    public void GetParam_picks_the_level_then_the_kind(int level, GameParamType type, float expected)
    {
        var p = Cell().GetParam(level, type);
        Assert.Equal((type, expected), (p.ParamType, p.BaseValue));
    }

    [Fact]
    public void GetParam_without_levels_still_answers()
    {
        // With no levels there is no last one to use, so the same neutral value of 1 comes back.
        var p = new BasePointConfig().GetParam(1, GameParamType.Speed);
        Assert.Equal((GameParamType.Speed, 1f), (p.ParamType, p.BaseValue));
    }

    [Fact]
    public void New_records_carry_their_defaults()
    {
        // Each record is created without a file, so these are the values a resource gets for
        // members it leaves out.
        var rc = new RewardCaseConfig();
        Assert.Equal((100f, 30f, 100, 5, 20), (rc.SpawnChance, rc.Cooldown, rc.RewardAmount, rc.AdMultiplier, rc.Lifetime));
        var b = new BoostConfig();
        Assert.Equal((120f, 30f), (b.FirstDelay, b.RepeatInterval));
        var e = new ElitePrisonersConfig();
        Assert.Equal((100f, 20), (e.SpawnInterval, e.Lifetime));
        var i = new InterRepeatConfig();
        Assert.Equal((90f, 50f, 80f), (i.FirstInterDelay, i.InteractTimeout, i.AFKTimeout));
        var c = new CoinConfig();
        Assert.Equal((2.5f, 1f, 1f, 1f, 3f), (c.Speed, c.DropRange, c.JumpForce, c.JumpTime, c.Timer));
        var bal = new BalanceConfig();
        Assert.Equal((60f, 30f, 60f), (bal.MainWindowOfferDuration, bal.DelayBetweenOffers, bal.OffersCycle));
        var s = new GameSettings();
        Assert.Equal((false, false, true), (s.IsMuteMusic, s.IsMuteSound, s.IsDisablePushNotifications));
    }

    [Fact]
    public void ParamValueConfig_copy_is_independent()
    {
        var a = new ParamValueConfig { Level = 2, Price = 150, Value = 1.5f };
        var b = new ParamValueConfig(a);
        // Changing the source after the copy shows that the two do not share their values.
        a.Value = 9;
        Assert.Equal((2, 150, 1.5f), (b.Level, b.Price, b.Value));
    }

    [Fact]
    public void List_lookups_take_the_first_match_and_answer_none_when_missing()
    {
        var first = new UnitConfig { UnitType = UnitType.Prisoner, Skin = UnitSkinType.Prisoner1 };
        var second = new UnitConfig { UnitType = UnitType.Prisoner, Skin = UnitSkinType.Prisoner2 };
        // Both entries are level 1, so GetLevel(1) must give 5. Unlike GetParam, GetLevel(2) does
        // not fall back to the last entry but returns null.
        var up = new UpgradeParamConfig { Type = GameParamType.PlayerSpeed, ParamValueConfigs = { new() { Level = 1, Value = 5 }, new() { Level = 1, Value = 7 } } };
        var b = new BalanceConfig
        {
            Units = { first, second, new UnitConfig { UnitType = UnitType.Prisoner, Skin = UnitSkinType.Prisoner2 } },
            Points = { Cell(), new BasePointConfig { Type = PointType.CellType1 } },
            UpgradePlayerParamConfig = { up, new UpgradeParamConfig { Type = GameParamType.PlayerSpeed } },
            Skills = { new SkillConfig { Type = GameParamType.CollectRange, PriceStep = 100 } },
            Boosts = { new BoostConfig { Id = 2, K = 2 }, new BoostConfig { Id = 2, K = 3 } },
            Tutorial = { new TutorialConfig { Region = 1, StepId = 1 }, new TutorialConfig { Region = 3, StepId = 1 }, new TutorialConfig { Region = 1, StepId = 2 } },
        };
        // Without a skin the earliest prisoner is returned; naming Prisoner2 skips it and stops at
        // second, before the equal entry behind it.
        Assert.Same(first, b.GetUnit(UnitType.Prisoner));
        Assert.Same(second, b.GetUnit(UnitType.Prisoner, UnitSkinType.Prisoner2));
        Assert.Null(b.GetUnit(UnitType.Visitor));
        // The second point of this type has no levels, so a count of 3 identifies the first.
        Assert.Equal(3, b.GetPoint(PointType.CellType1)!.Levels.Count);
        Assert.Null(b.GetPoint(PointType.Exit));
        Assert.Same(up, b.GetPlayerUpgrade(GameParamType.PlayerSpeed));
        Assert.Equal(5f, up.GetLevel(1)!.Value);
        Assert.Null(up.GetLevel(2));
        // The type exists among the player's upgrades only, so the police lookup must not find it
        // there.
        Assert.Null(b.GetPoliceUpgrade(GameParamType.PlayerSpeed));
        Assert.Equal(100f, b.GetSkill(GameParamType.CollectRange)!.PriceStep);
        Assert.Equal(2f, b.GetBoost(2)!.K);
        // Step 1 of region 1 comes earlier in the list, so both region and step have to match.
        Assert.Equal(3, b.GetTutorialStep(3, 1)!.Region);
        var steps = new List<TutorialConfig>();
        // The caller owns the list and the method fills it, keeping the order and passing over
        // region 3.
        b.GetTutorialSteps(1, steps);
        Assert.Equal([1, 2], steps.Select(s => s.StepId));
    }

    [Fact]
    public void Preferences_save_before_they_notify()
    {
        var order = new List<string>();
        var s = new GameSettings(() => order.Add("save"));
        // The handlers read the settings themselves, so the recorded text also proves that the new
        // value is in place before the event.
        s.SoundChangedEvent += () => order.Add($"sound {s.IsMuteMusic} {s.IsMuteSound}");
        s.NotificationsEvent += () => order.Add($"push {s.IsDisablePushNotifications}");
        // Music and sound share one event. Each change must add its save entry before its
        // notification, so a handler runs only after the save callback.
        s.MuteMusic = true;
        s.SetMuteSound(true);
        // Push notifications start out disabled, so false is a real change here.
        s.DisablePushNotifications = false;
        Assert.Equal(["save", "sound True False", "save", "sound True True", "save", "push False"], order);

        var copy = new GameSettings();
        copy.CopyFrom(s);
        Assert.Equal((true, true, false), (copy.MuteMusic, copy.MuteSound, copy.DisablePushNotifications));
    }
}
