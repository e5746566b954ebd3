using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>
/// The built-in player bot. It plays only through the joystick a person uses (the input state's virtual
/// stick), reading the world to decide where to walk, and walks round walls along the level's walkable
/// floor: it takes its followers into a cell with room, serves a waiting customer at a register, collects
/// a register's tray, stands on a purchase zone (or an arrival bench or cell for sale) it can afford until
/// it is bought, fetches a waiting prisoner when a cell has room, and otherwise walks to the nearest loose
/// money. It never calls game logic.
/// </summary>
public sealed partial class Autoplay : ITickable
{
    /// <summary>Within this flat distance of a zone's centre the bot stands still.</summary>
    private const float ARRIVE_DISTANCE = 0.35f;

    private readonly World _world;
    private readonly InputState _input;
    private readonly PlayerView _player;
    private readonly PointsFactory _points;
    private readonly CollectableItemsFactory _items;
    private readonly GameSystem _game;
    private readonly UnitFactory? _units;
    private readonly Pilot _pilot;

    public Autoplay(World world, PlayerView player, PointsFactory points, CollectableItemsFactory items, GameSystem game, UnitFactory? units = null)
    {
        _units = units;
        _world = world;
        _input = InputState.Of(world);
        _player = player;
        _points = points;
        _items = items;
        _bills.EnsureCapacity(items.ItemRoom);
        _game = game;
        _pilot = new Pilot(world, player, _input);
    }

    /// <summary>The walkable path the bot follows now.</summary>
    public IReadOnlyList<Vector3> Corners => _pilot.Corners;

    /// <summary>Where the bot walks now (none: it stands).</summary>
    public Vector3? Target { get; private set; }

    /// <summary>Starts the bot in the session's world; it runs every frame from now on.</summary>
    public static Autoplay Start(DiContainer container)
    {
        var world = container.Resolve<World>();
        var bot = new Autoplay(world, container.Resolve<PlayerView>(), container.Resolve<PointsFactory>(),
            container.Resolve<CollectableItemsFactory>(), container.Resolve<GameSystem>(), container.TryResolve<UnitFactory>())
        {
            // The bot's habits follow the run's seed, so seeds play differently and one seed replays exactly.
            Habits = new BotHabits(container.TryResolve<GameLaunchOptions>()?.Seed ?? Environment.TickCount),
        };
        bot.AttachStaff(container);
        bot.AttachRewards(container);
        bot.AttachTutorial(container);
        world.AddTickable(bot);
        return bot;
    }

    public void Tick()
    {
        NewRound();
        if (_game.GamePaused || _player.World is null)
        {
            _input.ClearVirtualStick();
            return;
        }
        if (FollowTutorialFinger())
        {
            Target = null;
            _input.SetVirtualStick(Vector2.Zero);
            return;
        }
        if (PlayWindows() || PressOffer())
        {
            _input.ClearVirtualStick();
            return;
        }
        Target = Decide(ChooseTarget());
        if (Target is { } target) _pilot.Steer(target, ARRIVE_DISTANCE);
        else _input.SetVirtualStick(Vector2.Zero);
    }

    private Vector3? ChooseTarget()
    {
        // Where the guide points at nothing it can do now, the bot plays by its habits; it hires and upgrades
        // staff only when the guide asks, and the court guide keeps it to the guide's errands. Out of the guide
        // it takes a buying turn now and then ahead of the rooms' errands (which never run out once the rooms
        // are busy), a SWAT mission under way comes next (its van leaves when its time is up), a hire it can pay
        // comes before serving and collecting (staff take that work over), and an upgrade is bought when buying is
        // its errand and no station is in reach, or when nothing else is to be done.
        return TutorialGuide()
            ?? CellForFollowers()
            ?? RiotToCalm()
            ?? JudgeForFollowers()
            ?? BuyingTurn()
            ?? SwatTurn()
            ?? JudgeErrand()
            ?? (InCourtGuide ? null : VisitorTurn())
            ?? (InCourtGuide ? null : ConvictedForIdleCourt())
            ?? RewardErrand()
            ?? NearbyLooseMoney()
            ?? (InTutorial ? null : StaffDeskToHire() ?? DeskErrandUnderWay())
            ?? ErrandInOrder()
            ?? (InTutorial ? null : StaffDeskToUpgrade())
            ?? ConvictedToFetch()
            ?? (InCourtGuide ? null : RoomErrand())
            ?? PrisonerToFetch()
            ?? NearestLooseMoney();
    }

    /// <summary>The hand-over zone of the nearest bought cell with room for one of the player's followers.</summary>
    private Vector3? CellForFollowers()
    {
        if (_cellForFollowers.Has(_round, out var kept)) return kept;
        return _cellForFollowers.Keep(_round, FindCellForFollowers());
    }

    private Vector3? FindCellForFollowers()
    {
        if (_units is null) return null;
        var followers = _units.GetAllUnitsFromPlayer();
        if (followers.Count == 0) return null;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var cells = Cells();
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i] is not { IsBought: true, HaveEmptyPlace: true } cell || cell.PrisonerEnterView is not { } zone) continue;
            if (cell.GetFreeSeat() is null || !AcceptsAny(cell, followers)) continue;
            var d = Vector3.DistanceSquared(zone.Transform.Position, _player.Transform.Position);
            if (d >= bestDistance) continue;
            best = zone.Transform.Position;
            bestDistance = d;
        }
        return best;
    }

    private static bool AcceptsAny(BasePrisonCell cell, List<AIUnit> units)
    {
        for (var i = 0; i < units.Count; i++)
            if (cell.AcceptsSkin(units[i].Skin)) return true;
        return false;
    }

    /// <summary>The service spot of a register whose first customer stands waiting for its receipt.</summary>
    private Vector3? RegisterToServe()
    {
        var registers = Kinds()._registers;
        for (var i = 0; i < registers.Count; i++)
        {
            if (registers[i] is not { IsConfigured: true } register || register.ServiceZone is not { } zone) continue;
            if (register.PrisonerStayPoints.Count == 0 || LeftToStaff(register)) continue;
            if (WaitsForReceipt(register.PrisonerStayPoints[0].CurrentUnit) && register.ItemStorage is { } receipts
                && _items.GetItemCountFromStorage(receipts, register.ReceiptType) > 0)
                return zone.Transform.Position;
        }
        return null;
    }

    /// <summary>The money tray of a register with bills on it.</summary>
    private Vector3? TrayToCollect()
    {
        var registers = Kinds()._registers;
        for (var i = 0; i < registers.Count; i++)
            if (registers[i] is { CashList.Count: > 0, MoneyZone: { } tray }) return tray.Transform.Position;
        return null;
    }

    /// <summary>A prisoner waiting on a bench while some bought cell has room and the player can lead one more.</summary>
    private Vector3? PrisonerToFetch()
    {
        if (_units is null || EscortFull() || !AnyCellWithRoom() || OfficersFetch()) return null;
        var units = _units.GetAllUnit();
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.Owner is not PrisonerSeatsPoint || !unit.CanStartTake()) continue;
            var d = Vector3.DistanceSquared(unit.Transform.Position, _player.Transform.Position);
            if (d >= bestDistance) continue;
            best = unit.Transform.Position;
            bestDistance = d;
        }
        return best;
    }

    private bool AnyCellWithRoom()
    {
        if (_anyCellWithRoom.Has(_round, out var kept)) return kept;
        return _anyCellWithRoom.Keep(_round, FindAnyCellWithRoom());
    }

    private bool FindAnyCellWithRoom()
    {
        var cells = Cells();
        for (var i = 0; i < cells.Count; i++)
            if (cells[i] is { IsBought: true, HaveEmptyPlace: true } cell && cell.GetFreeSeat() is not null) return true;
        return false;
    }

    /// <summary>The nearest purchase zone not yet bought whose remaining price the balance covers.</summary>
    private Vector3? AffordableZone()
    {
        if (_affordableZone.Has(_round, out var kept)) return kept;
        return _affordableZone.Keep(_round, FindAffordableZone());
    }

    private Vector3? FindAffordableZone()
    {
        // In the court guide the bot buys only what the guide points at; in the first game's guide it also buys
        // what it can afford beyond what the guide asks it to pay for, as a newcomer building up does.
        if (InCourtGuide) return null;
        var soft = _game.Soft.Value - MathF.Max(MoneyKeptForStaff(), MoneyKeptForTutorial());
        var here = _player.Transform.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var forSale = ForSale();
        for (var i = 0; i < forSale.Count; i++)
        {
            // A bought station has no zone; the price is looked at before the zone, which costs more.
            if (forSale[i].IsBought) continue;
            var remaining = Remaining(forSale[i]);
            if (remaining <= 0f || remaining > soft || !WorthBuyingNow(forSale[i], remaining)) continue;
            var position = ZoneOf(forSale[i]);
            if (position is null) continue;
            var d = Vector3.DistanceSquared(position.Value, here);
            if (d >= bestDistance) continue;
            best = position;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Where to stand to buy <paramref name="point"/>, when it is for sale now (a kind not named here
    /// never is: keep <see cref="Kinds"/> in step).</summary>
    private static Vector3? ZoneOf(BasePointView point)
    {
        if (point.IsBought) return null;
        return point switch
        {
            // A purchase zone is for sale when it is shown and its trigger is on (a closed room's desk is neither).
            BuyPointView zone when zone.GameObject.ActiveInHierarchy && zone.GetComponent<Collider>() is not { Enabled: false } => zone.Transform.Position,
            PrisonerSeatsPoint { Zone: { GameObject.ActiveInHierarchy: true } seats } => seats.Transform.Position,
            BasePrisonCell { Zone: { GameObject.ActiveInHierarchy: true } cell } => cell.Transform.Position,
            RewardPoint { BuyInteractive: { GameObject.ActiveInHierarchy: true } zone } => zone.Transform.Position,
            SWATPoint { InteractiveView: { GameObject.ActiveInHierarchy: true } zone } => zone.Transform.Position,
            _ => RoomZoneOf(point),
        };
    }

    private static float Remaining(BasePointView point)
    {
        var total = 0f;
        for (var i = 0; i < point.Prices.Count; i++)
        {
            var price = point.Prices[i];
            if (price.Level == point.Level && !price.IsCompleted) total += price.Target - price.Current;
        }
        return total;
    }

    private Vector3? NearestLooseMoney()
    {
        var here = _player.Transform.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var items = Bills();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsMoney || !item.ColliderEnabled || item.Move || OnFloorNear(item.Transform.Position) is null) continue;
            var d = Vector3.DistanceSquared(item.Transform.Position, here);
            if (d >= bestDistance) continue;
            best = item.Transform.Position;
            bestDistance = d;
        }
        return best is { } bill ? OnFloorNear(bill) : null;
    }
}
