/*
 * Tests money, the level timer and the saved parameters on a whole running game. Money is changed
 * through GameSystem and read back from its currency values and from the SoftIncome and SoftSpend
 * batches, which collect whole amounts per place until they are emptied. The room test also edits
 * a copy of the resources and fires a trigger by hand, because spending is booked under the
 * player's current room and not under the place passed in.
 */
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

public sealed class GameSystemTests
{
    [Fact]
    public void A_new_game_starts_at_level_1_minute_1_with_the_start_money_and_plays_once_loaded()
    {
        using var game = new GameHarness(skipTutorial: true);
        var system = game.Resolve<GameSystem>();
        var balance = game.Resolve<GameBalanceConfigs>().DefaultBalance;
        var factory = game.Resolve<GameParamFactory>();

        Assert.Equal(GameState.Play, system.State);
        Assert.False(system.GamePaused);
        Assert.Equal(1, system.Level);
        Assert.Equal(balance.StartSoft, system.Soft.Value);
        Assert.Equal(0f, system.Hard!.Value);
        Assert.Equal(1f, system.LevelTimer!.Value);
        Assert.Equal(balance.StayPointCount, factory.GetParamValue<GameSystem>(GameParamType.StayPointCount));
        Assert.Equal(balance.StayPointCountExpand, factory.GetParamValue<GameSystem>(GameParamType.StayPointCountExpand));
        // The saved list, in the order the save writes it.
        Assert.Equal(
            [GameParamType.DailyQuestsRewardReceived, GameParamType.Level, GameParamType.Soft, GameParamType.Hard,
             GameParamType.Timer, GameParamType.StayPointCount, GameParamType.StayPointCountExpand, GameParamType.CapacityLevel],
            factory.GetSavedParams<GameSystem>().Select(p => p.Type));
        game.AssertNoErrors();
    }

    [Fact]
    public void Currencies_add_spend_and_check_without_bounds_and_the_batches_count_whole_amounts()
    {
        using var game = new GameHarness(skipTutorial: true);
        var system = game.Resolve<GameSystem>();
        var start = system.Soft.Value;

        system.AddCurrency(GameParamType.Soft, 12.9f, SoftReceivedPlace.cashier_room_2);
        Assert.Equal(start + 12.9f, system.Soft.Value, 3);
        // The balance takes all of 12.9, while the batch keeps only the whole part, 12.
        Assert.Equal(12, system.SoftIncome.Room2Income);
        // An amount equal to the balance is enough, and 0.01 more is not. For Res1 the answer is
        // false even for an amount of zero.
        Assert.True(system.IsEnoughCurrency(GameParamType.Soft, system.Soft.Value));
        Assert.False(system.IsEnoughCurrency(GameParamType.Soft, system.Soft.Value + 0.01f));
        Assert.False(system.IsEnoughCurrency(GameParamType.Res1, 0f));

        // Spending does not stop at zero: five more than the balance leaves -5. A caller that must
        // not overdraw has to ask IsEnoughCurrency first.
        system.SpendCurrency(GameParamType.Soft, system.Soft.Value + 5f, SoftReceivedPlace.none);
        Assert.Equal(-5f, system.Soft.Value, 3);

        system.AddCurrency(GameParamType.Hard, 3f, SoftReceivedPlace.none);
        // Res2 must change neither Hard, which stays at the 3 just added, nor the batch of the
        // room named as its place.
        system.AddCurrency(GameParamType.Res2, 50f, SoftReceivedPlace.cashier_room_3);
        Assert.Equal(3f, system.Hard!.Value);
        Assert.Equal(0, system.SoftIncome.Room3Income);

        system.AddPrisonersCount(GameParamType.StayPointCount, 2f);
        // Soft is not a prisoner count, so this call must leave the money at -5.
        system.AddPrisonersCount(GameParamType.Soft, 100f);
        Assert.Equal(game.Resolve<GameBalanceConfigs>().DefaultBalance.StayPointCount + 2,
            game.Resolve<GameParamFactory>().GetParamValue<GameSystem>(GameParamType.StayPointCount));
        Assert.Equal(-5f, system.Soft.Value, 3);
    }

    /// <summary>
    /// Rooms 1 to 3 are booked under their own cashier places, and room 4 under swat_mission.
    /// </summary>
    [Theory]
    [InlineData(1, SoftReceivedPlace.cashier_1_room_1)]
    [InlineData(2, SoftReceivedPlace.cashier_room_2)]
    [InlineData(3, SoftReceivedPlace.cashier_room_3)]
    [InlineData(4, SoftReceivedPlace.swat_mission)]
    public void Spending_counts_for_the_room_the_player_last_walked_into(int roomId, SoftReceivedPlace expected)
    {
        // The first room's entrance is given the room number under test in the level's data.
        var resources = GameHarness.CopyResources();
        GameHarness.EditLevelComponent(resources, "Room1Enter", c => c["_roomId"] = roomId, "RoomEnterListener");
        // SpendInRoom disposes its game before it returns or throws, so the copied folder is
        // deleted only after that game has ended, even when an assertion fails.
        try
        {
            SpendInRoom(resources, roomId, expected);
        }
        finally
        {
            GameHarness.DeleteResources(resources);
        }
    }

    private static void SpendInRoom(string resources, int roomId, SoftReceivedPlace expected)
    {
        using var game = new GameHarness(skipTutorial: true, resourcesDir: resources);
        var system = game.Resolve<GameSystem>();
        var levels = game.Resolve<LevelSystem>();

        var player = GameObject.Create(game.World, "PlayerProbe");
        player.Layer = RoomEnterListener.PLAYER_LAYER;
        var collider = player.AddComponent<SphereCollider>();
        var other = GameObject.Create(game.World, "CivilianProbe");
        // A layer the listener must not take for the player's.
        other.Layer = 9;
        var listeners = levels.CurrentLevel!.RoomEnterListeners;
        Assert.NotEmpty(listeners);

        // Only the live level's triggers are listened to, and only the player moves the room.
        listeners[0].OnTriggerEnter(other.AddComponent<SphereCollider>());
        // The current room is 1 before anyone walks in, and the other collider must not change
        // that.
        Assert.Equal(1, levels.CurrentRoomId);
        Assert.Equal(roomId, listeners[0].RoomId);
        listeners[0].OnTriggerEnter(collider);
        Assert.Equal(roomId, levels.CurrentRoomId);

        // The place passed is swat_mission in every case, so a booking under a cashier place can
        // only come from the room walked into.
        system.SpendCurrency(GameParamType.Soft, 5f, SoftReceivedPlace.swat_mission);
        var spend = system.SoftSpend;
        var byPlace = new Dictionary<SoftReceivedPlace, int>
        {
            [SoftReceivedPlace.cashier_1_room_1] = spend.Room1Income,
            [SoftReceivedPlace.cashier_room_2] = spend.Room2Income,
            [SoftReceivedPlace.cashier_room_3] = spend.Room3Income,
            [SoftReceivedPlace.swat_mission] = spend.SwatIncome,
        };
        // Spending is booked as a negative amount. The sum over all four places shows that the
        // other three add nothing to it.
        Assert.Equal(-5, byPlace[expected]);
        Assert.Equal(-5, byPlace.Values.Sum());
    }

    [Fact]
    public void Each_unpaused_minute_is_one_level_and_the_money_batches_empty_every_30_seconds()
    {
        using var game = new GameHarness(skipTutorial: true);
        var system = game.Resolve<GameSystem>();
        system.AddCurrency(GameParamType.Soft, 10f, SoftReceivedPlace.cashier_1_room_1);

        // Stops just short of the 30 seconds and then goes on to 30.1, so the batch must empty
        // between the two checks.
        game.StepSeconds(29f);
        Assert.Equal(10, system.SoftIncome.Room1Income);
        game.StepSeconds(1.1f);
        Assert.Equal(0, system.SoftIncome.Room1Income);
        Assert.Equal(1f, system.LevelTimer!.Value);

        // That makes 90.1 seconds in all: one full minute has passed and the second has not, so
        // the timer goes from 1 to 2.
        game.StepSeconds(60f);
        Assert.Equal(2f, system.LevelTimer.Value);
        game.AssertNoErrors();
    }
}
