/*
 * Tests the registry that collects the level's stations, numbers them, gives them their balance
 * records and answers lookups. Add puts a bare TestPoint under the level with a chosen kind,
 * position and place number. RegisterStations must come after all stations are added, since it
 * assigns the IDs and configurations that the tests compare. The level has stations of its own, so
 * expected IDs are counted from the number already registered.
 */
using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.StationTests;

public sealed class PointsFactoryTests
{
    /// <summary>A bare station of a chosen kind for registry tests.</summary>
    private sealed class TestPoint : BasePointView
    {
        public int Ticks;

        /// <summary>
        /// Has to run before registration, because the kind selects the balance record and both
        /// values are used in lookups.
        /// </summary>
        public void Configure(PointType type, int placeId)
        {
            _type = type;
            _placeId = placeId;
        }

        /// <summary>
        /// Sets only the flag, so an exit counts as bought without a payment or the other effects
        /// of a purchase.
        /// </summary>
        public void MarkBought() => _isBought = true;

        public override void Tick(float deltaTime) => Ticks++;
    }

    private static TestPoint Add(StationWorld w, string name, PointType type, Vector3 position, int placeId = 0)
    {
        var go = GameObject.Create(w.World, name, w.Level.Transform);
        go.Transform.Position = position;
        var point = go.AddComponent<TestPoint>();
        point.Configure(type, placeId);
        w.Container.Inject(point);
        return point;
    }

    [Fact]
    public void Stations_are_numbered_in_hierarchy_order_configured_and_found()
    {
        using var w = new StationWorld();
        var a = Add(w, "A", PointType.Exit, Vector3.Zero);
        var zone = w.AddStation<BuyPointView>("Prefabs/BuyPoint", new Vector3(3, 0, 0));
        var b = Add(w, "B", PointType.CashRegister, Vector3.Zero, placeId: 2);
        // Taken before registration, so it equals the ID that the first added station will
        // receive.
        var before = w.Points.GetPoints().Count;
        w.RegisterStations();

        // Numbered after the level's own stations, in hierarchy order.
        Assert.Equal(new BasePointView[] { a, zone, b }, w.Points.GetPoints().Skip(before));
        Assert.Equal(new[] { before, before + 1, before + 2 }, new[] { a.ID, zone.ID, b.ID });
        // ID and kind must both match: the same ID asked for as an Exit gives null.
        Assert.Same(zone, w.Points.GetPoint(before + 1, PointType.BuyPoint, w.Game.Level));
        Assert.Null(w.Points.GetPoint(before + 1, PointType.Exit, w.Game.Level));
        Assert.Same(b, w.Points.GetPointByPlaceId(PointType.CashRegister, 2));
        Assert.Contains(zone, w.Container.ResolveAll<BuyPointView>());
        Assert.Same(w.Balances.DefaultBalance.GetPoint(PointType.CashRegister), b.Config);

        w.Frame();
        Assert.Equal(1, a.Ticks);
    }

    [Fact]
    public void The_nearest_bought_exit_wins_and_a_tie_goes_to_the_later_one()
    {
        using var w = new StationWorld();
        var far = Add(w, "Far", PointType.Exit, new Vector3(5, 0, 0));
        var first = Add(w, "First", PointType.Exit, new Vector3(2, 0, 0));
        var second = Add(w, "Second", PointType.Exit, new Vector3(-2, 0, 0));
        w.RegisterStations();
        // Exits that are not bought are left out, so there is no result yet.
        Assert.Null(w.Points.GetNearestExitPoint(Vector3.Zero));
        far.MarkBought();
        first.MarkBought();
        second.MarkBought();
        // First and Second are both 2 units from the origin, and the one registered later wins.
        // From x = 6, Far is nearest at 1 unit, against 4 and 8.
        Assert.Same(second, w.Points.GetNearestExitPoint(Vector3.Zero));
        Assert.Same(far, w.Points.GetNearestExitPoint(new Vector3(6, 0, 0)));
    }

    [Fact]
    public void A_station_kind_without_a_balance_record_is_reported_and_keeps_its_place()
    {
        using var w = new StationWorld();
        w.Balances.DefaultBalance.Points.RemoveAll(p => p.Type == PointType.Exit);
        Add(w, "Exit", PointType.Exit, Vector3.Zero);
        var zone = w.AddStation<BuyPointView>("Prefabs/BuyPoint", Vector3.Zero);
        var before = w.Points.GetPoints().Count;
        // Capturing has to start before registration, which is when the missing record is
        // reported.
        using var log = new LogCapture();
        w.RegisterStations();
        Assert.True(log.Contains(LogLevel.Error, "No balance record for station Exit of kind Exit"));
        // The exit without a record still uses up an ID, so the zone after it gets the next
        // number.
        Assert.Equal(before + 1, zone.ID);
    }
}
