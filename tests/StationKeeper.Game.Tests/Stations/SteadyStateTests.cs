/*
 * Checks that a game frame's worth of input, player, station and item work allocates no managed
 * memory once the game is warm. The test buys a zone, puts items on a shelf and one with the
 * player, then drives the systems' Tick methods directly and compares the thread's allocation
 * counter before and after 300 rounds.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.StationTests;

public sealed class SteadyStateTests
{
    [Fact]
    public void Ticking_the_player_items_and_stations_allocates_nothing()
    {
        using var w = new StationWorld();
        var zone = w.AddStation<BuyPointView>("Prefabs/BuyPoint", new Vector3(6, 0, 0));
        w.RegisterStations();
        w.SetSoft(500f);
        w.LoadPlayer(zone.Transform.Position);
        Assert.True(w.RunUntil(() => zone.IsBought, 10f));
        var shelfObject = GameObject.Create(w.World, "Shelf", w.Level.Transform);
        shelfObject.Transform.Position = new Vector3(-6, 0, -6);
        var shelf = shelfObject.AddComponent<PointStorageView>();
        shelf.Init();
        w.Items.SpawnItems(shelf, GameParamType.Soft, 3, ItemBehaviorType.Jump);
        w.Items.SpawnItem(w.Player, GameParamType.Res1);
        w.Run(1f);
        // The routine has to be running still, or the measured rounds would leave it out.
        Assert.True(zone.IsSpending);

        var input = w.Container.Resolve<PlayerInputSystem>();
        const float dt = StationWorld.STEP;
        // Ten unmeasured rounds absorb first-call costs such as JIT compilation, which would
        // otherwise count as allocations.
        for (var i = 0; i < 10; i++) Tick();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Tick()
        {
            // The clock moves on, so the zone's routine keeps resuming (paying nothing: the zone is bought).
            w.World.Time.BeginFrame(dt);
            input.Tick(dt);
            w.Player.Tick(dt);
            w.Points.Tick(dt);
            w.Items.Tick(dt);
        }
    }
}
