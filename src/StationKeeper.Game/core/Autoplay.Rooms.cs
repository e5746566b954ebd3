using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>
/// The bot in the visitors' room and the court: it opens rooms and buys their stations like any other
/// zone, leads convicted units to a judge with a free dock, brings a judge the item it asks for, carries
/// the item a seated visitor ordered from its generator to the desk, fills the police car's order, and has
/// the car's policeman served at the register like any customer.
/// </summary>
public sealed partial class Autoplay
{
    /// <summary>How long the bot stands in a desk's zone before it steps out and in again (serving is tested on entering).</summary>
    private const float REENTER_AFTER = 0.5f;
    private const float STEP_OUT = 2.4f;
    private const float NEAR_MONEY = 4f;

    /// <summary>Seconds the bot keeps walking to one bill before it gives up on it.</summary>
    private const float MONEY_PATIENCE = 6f;

    private float _inZoneTimer;
    private CollectableItem? _moneyTarget;
    private double _moneyUntil;
    private Vector3 _lastErrand = new(float.NaN);

    /// <summary>Where to stand to buy a station of the rooms, when it is for sale now.</summary>
    private static Vector3? RoomZoneOf(BasePointView point) => point switch
    {
        NewAreaPoint { PriceShown: true, InteractiveView1: { GameObject.ActiveInHierarchy: true } zone } => zone.Transform.Position,
        VisitorPoint { InteractiveView: { GameObject.ActiveInHierarchy: true } zone } => zone.Transform.Position,
        ConvictedPoint { InteractiveView: { GameObject.ActiveInHierarchy: true } zone } => zone.Transform.Position,
        JudgePoint { InteractiveView: { GameObject.ActiveInHierarchy: true } zone } => zone.Transform.Position,
        PoliceCarPoint { InteractiveView: { GameObject.ActiveInHierarchy: true } zone } => zone.Transform.Position,
        _ => null,
    };

    /// <summary>
    /// The bot saves for the next room as a player would: while a room opener is for sale, other stations are
    /// bought only when they cost at most half of what the opener still needs.
    /// </summary>
    private bool WorthBuyingNow(BasePointView point, float remaining)
    {
        if (point is NewAreaPoint) return true;
        var opener = CheapestOpenerForSale();
        return opener <= 0f || remaining <= opener * 0.5f;
    }

    /// <summary>What the cheapest station for sale still needs (0: none for sale), rooms left out.</summary>
    private float CheapestStationForSale()
    {
        if (_cheapestStation.Has(_round, out var kept)) return kept;
        return _cheapestStation.Keep(_round, FindCheapestStationForSale());
    }

    private float FindCheapestStationForSale()
    {
        var best = 0f;
        var forSale = ForSale();
        for (var i = 0; i < forSale.Count; i++)
        {
            // A bought station has no zone; the zone is looked up only for a price that would be the cheapest.
            if (forSale[i] is NewAreaPoint || forSale[i].IsBought) continue;
            var remaining = Remaining(forSale[i]);
            if (remaining > 0f && (best <= 0f || remaining < best) && ZoneOf(forSale[i]) is not null) best = remaining;
        }
        return best;
    }

    /// <summary>What the cheapest room opener for sale still needs (0: none for sale).</summary>
    private float CheapestOpenerForSale()
    {
        if (_cheapestOpener.Has(_round, out var kept)) return kept;
        return _cheapestOpener.Keep(_round, FindCheapestOpenerForSale());
    }

    private float FindCheapestOpenerForSale()
    {
        var best = 0f;
        var openers = Kinds()._openers;
        for (var i = 0; i < openers.Count; i++)
        {
            if (openers[i] is not { IsBought: false, PriceShown: true } opener) continue;
            var remaining = Remaining(opener);
            if (best <= 0f || remaining < best) best = remaining;
        }
        return best;
    }

    /// <summary>A customer at a register's service place who waits for its receipt: a released unit, or the car's policeman.</summary>
    private static bool WaitsForReceipt(BaseUnitView? unit) =>
        unit is AIUnit { State: UnitState.Idle } or AICarPoliceman { WaitsAtRegister: true };

    /// <summary>The hand-over zone of the nearest bought judge with a free dock, when a convicted unit follows the player.</summary>
    private Vector3? JudgeForFollowers()
    {
        if (_units is null || !FollowedBy(UnitSkinType.Convicted)) return null;
        return FreeJudge()?.PrisonerEnterView?.Transform.Position is { } zone ? Reenter(zone) : null;
    }

    private bool FollowedBy(UnitSkinType skin)
    {
        var followers = _units!.GetAllUnitsFromPlayer();
        for (var i = 0; i < followers.Count; i++)
            if (followers[i].Skin == skin) return true;
        return false;
    }

    private JudgePoint? FreeJudge()
    {
        if (_freeJudge.Has(_round, out var kept)) return kept;
        return _freeJudge.Keep(_round, FindFreeJudge());
    }

    private JudgePoint? FindFreeJudge()
    {
        JudgePoint? best = null;
        var bestDistance = float.MaxValue;
        var judges = Kinds()._judges;
        for (var i = 0; i < judges.Count; i++)
        {
            if (judges[i] is not { IsBought: true, HaveEmptyPlace: true } judge || judge.GetFreeSeat() is null) continue;
            var d = Vector3.DistanceSquared(judge.Transform.Position, _player.Transform.Position);
            if (d >= bestDistance) continue;
            best = judge;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>A convicted unit waiting on the court's bench while a judge has a free dock.</summary>
    private Vector3? ConvictedToFetch()
    {
        if (_convictedToFetch.Has(_round, out var kept)) return kept;
        return _convictedToFetch.Keep(_round, FindConvictedToFetch());
    }

    private Vector3? FindConvictedToFetch()
    {
        if (_units is null || EscortFull() || FollowedBy(UnitSkinType.Convicted) || FreeJudge() is null) return null;
        var units = _units.GetAllUnit();
        for (var i = 0; i < units.Count; i++)
            if (units[i] is { Owner: ConvictedPoint } unit && unit.CanStartTake()) return unit.Transform.Position;
        return null;
    }

    /// <summary>The pick-up range of the player's collector, less a margin: a bill this close to the walkable floor can be gathered.</summary>
    private const float PICK_UP_REACH = 1.2f;

    /// <summary>Where to stand to pick up something lying at <paramref name="at"/> (the nearest walkable floor), or none when it is out of reach.</summary>
    private Vector3? OnFloorNear(Vector3 at)
    {
        if (_world.GetService<NavigationWorld>() is not { } navigation) return at;
        if (navigation.IsWalkable(at)) return at;
        return navigation.SamplePosition(at, PICK_UP_REACH, out var floor) ? floor : null;
    }

    /// <summary>
    /// Loose bills close by (a visitor's pile just left at the desk). Once the bot heads for a bill it keeps to
    /// it until the bill is gathered or out of reach, so it never wavers between the pile and an errand.
    /// </summary>
    private Vector3? NearbyLooseMoney()
    {
        if (_moneyTarget is { } held && IsGatherable(held) && _world.Time.Time < _moneyUntil && OnFloorNear(held.Transform.Position) is { } keep)
            return keep;
        _moneyTarget = null;
        var here = _player.Transform.Position;
        var items = Bills();
        CollectableItem? best = null;
        var bestDistance = NEAR_MONEY * NEAR_MONEY;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!IsGatherable(item)) continue;
            // The floor is looked up only for a bill nearer than the best so far: the same choice, fewer lookups.
            var d = Vector3.DistanceSquared(item.Transform.Position, here);
            if (d >= bestDistance || OnFloorNear(item.Transform.Position) is null) continue;
            best = item;
            bestDistance = d;
        }
        if (best is null) return null;
        _moneyTarget = best;
        _moneyUntil = _world.Time.Time + MONEY_PATIENCE;
        return OnFloorNear(best.Transform.Position);
    }

    private static bool IsGatherable(CollectableItem item) => item.IsMoney && item.ColliderEnabled && !item.Move && item.GameObject.ActiveSelf;

    /// <summary>Seconds of game time between two turns the bot gives an idle court ahead of its other errands.</summary>
    private const float COURT_TURN_SECONDS = 150f;

    private double _courtTurnAt;

    /// <summary>
    /// A convicted unit to lead to the court while no trial runs at all, ahead of buying upgrades: an idle
    /// court earns nothing. The turn comes half a minute after the last trial, so upgrades get theirs too.
    /// </summary>
    private Vector3? ConvictedForIdleCourt()
    {
        var judges = Kinds()._judges;
        for (var i = 0; i < judges.Count; i++)
        {
            if (judges[i] is not { IsBought: true, CurrentUnit: not null }) continue;
            // A trial runs: the court's next turn comes half a minute after it.
            _courtTurnAt = _world.Time.Time + COURT_TURN_SECONDS;
            return null;
        }
        return _world.Time.Time < _courtTurnAt ? null : ConvictedToFetch();
    }

    /// <summary>The next step of the rooms' deliveries: a seated visitor's order, then the police car's order.</summary>
    private Vector3? RoomErrand()
    {
        var target = VisitorErrand() ?? PoliceCarErrand();
        if (target is null) _inZoneTimer = 0f;
        return target;
    }

    /// <summary>A judge asking for its item holds its trial until it comes: the bot brings it before other errands.</summary>
    private Vector3? JudgeErrand()
    {
        var judges = Kinds()._judges;
        for (var i = 0; i < judges.Count; i++)
        {
            if (judges[i] is not { BubbleVisible: true, CanSpendResource: true, ItemInteractiveView: { } zone } judge) continue;
            return Carrying(judge.RequestedKind) ? zone.Transform.Position : Fetch(judge.RequestedKind, 1);
        }
        return null;
    }

    /// <summary>Seconds of game time after serving a visitor before the next seated visitor comes ahead of the bot's other errands.</summary>
    private const float VISITOR_TURN_SECONDS = 20f;

    private double _visitorTurnAt;
    private VisitorPoint? _servingDesk;

    /// <summary>
    /// A seated visitor's order ahead of the registers' trays and the stations for sale, which always have
    /// something to offer once cashiers work: a waiting visitor earns nothing. One order at a time, then the
    /// other errands get twenty seconds before the next visitor's turn.
    /// </summary>
    private Vector3? VisitorTurn()
    {
        if (_servingDesk is { HasOrder: false })
        {
            _servingDesk = null;
            _visitorTurnAt = _world.Time.Time + VISITOR_TURN_SECONDS;
        }
        if (_servingDesk is null && _world.Time.Time < _visitorTurnAt) return null;
        var target = VisitorErrand(out var desk);
        _servingDesk = desk;
        return target;
    }

    private Vector3? VisitorErrand() => VisitorErrand(out _);

    private Vector3? VisitorErrand(out VisitorPoint? served)
    {
        served = null;
        var desks = Kinds()._visitorDesks;
        for (var i = 0; i < desks.Count; i++)
        {
            if (desks[i] is not { IsBought: true, HasOrder: true, CurrentUnit: { State: UnitState.VisitorSeat }, InteractiveView: { } zone } desk) continue;
            served = desk;
            if (!Carrying(desk.CurrentNeedRes)) return Fetch(desk.CurrentNeedRes, 1);
            return Reenter(zone.Transform.Position);
        }
        return null;
    }

    private Vector3? PoliceCarErrand()
    {
        var cars = Kinds()._policeCars;
        for (var i = 0; i < cars.Count; i++)
        {
            if (cars[i] is not { IsBought: true, HasOrder: true, State: PointState.Available, InteractiveView: { GameObject.ActiveInHierarchy: true } zone } car) continue;
            var kinds = car.RequiredResources;
            if (kinds.Count == 0) continue;
            var kind = kinds[0];
            var carried = Carried(kind);
            var generator = GeneratorOf(kind);
            // Enough in hand, or all the generator had: hand it over; the rest comes on the next trip.
            if (carried >= car.Needed(kind) || carried > 0 && (generator is null || generator.Stock == 0 || HandsFull()))
                return zone.Transform.Position;
            return Fetch(kind, car.Needed(kind));
        }
        return null;
    }

    private bool Carrying(GameParamType kind) => kind != GameParamType.None && Carried(kind) > 0;

    /// <summary>The collect spot of a generator of <paramref name="kind"/> (the trash first when the hands are full).</summary>
    private Vector3? Fetch(GameParamType kind, int count)
    {
        if (HandsFull() && Carried(kind) < count) return TrashZone();
        return GeneratorOf(kind)?.CollectZone?.Transform.Position;
    }

    private BaseGeneratorView? GeneratorOf(GameParamType kind)
    {
        var generators = Kinds()._generators;
        for (var i = 0; i < generators.Count; i++)
            if (generators[i] is { CollectZone: not null } generator && generator.SpawnItemType == kind) return generator;
        return null;
    }

    private Vector3? TrashZone()
    {
        var trash = _points.GetPointViewTypeOf(PointType.Trash);
        return trash?.Transform.Position;
    }

    /// <summary>
    /// Walks into a zone that serves on entry; after standing inside a moment without being served, steps
    /// out toward the room and back in.
    /// </summary>
    private Vector3 Reenter(Vector3 zone)
    {
        if (Vector3.DistanceSquared(zone, _lastErrand) > 0.01f)
        {
            _lastErrand = zone;
            _inZoneTimer = 0f;
        }
        var inside = MathUtil.Flat(zone - _player.Transform.Position).Length() < ARRIVE_DISTANCE * 2f;
        if (inside) _inZoneTimer += _world.Time.DeltaTime;
        if (_inZoneTimer < REENTER_AFTER) return zone;
        if (!inside && MathUtil.Flat(zone - _player.Transform.Position).Length() > STEP_OUT * 0.8f) _inZoneTimer = 0f;
        return zone + new Vector3(0f, 0f, -STEP_OUT);
    }
}
