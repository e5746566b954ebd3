using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Units;

/// <summary>
/// The owner of every walking unit except the player: spawns civilians from their pool for the spawn
/// stations, decides which kind of prisoner arrives next and keeps the per-zone counts that limit arrivals,
/// spawns police staff, ticks them all every frame, answers which units an owner holds, and despawns the
/// units that have left.
/// </summary>
public sealed class UnitFactory : ITickableSystem, IInitializable
{
    public const string NO_UNIT_CONFIG = "Can`t find UnitConfig type of {0}";
    public const int START_COUNT = 2;
    public const int START_DIVIDER = 3;
    public const float ZONE2_PRISONER1_CHANCE = 0.4f;

    private readonly ComponentPool<AIUnit> _pool;
    private readonly GameFlags _flags;
    private readonly GameSystem _game;
    private readonly GameBalanceConfigs _balance;
    private readonly LevelSystem _levels;

    [Inject] private PointsFactory _points = null!;
    [Inject] private PlayerView _player = null!;
    [Inject] private GameCamera _gameCamera = null!;
    private readonly List<CustomTutorialTarget> _markers = new();

    private readonly List<AIUnit> _units = new();
    private StaffRoster<AIPolicemanSecurity> _securities = null!;
    private StaffRoster<AIPolicemanClerk> _clerks = null!;
    private StaffRoster<AIPolicemanAssistant> _assistants = null!;
    private StaffRoster<AICashier> _cashiers = null!;
    private readonly List<AIUnit> _aiUnits = new();
    // The civilians ticked each frame: a copy of _units, kept until _units changes (every change bumps
    // _unitsVersion; _units is changed only here, GetAllUnit's callers only read it).
    private readonly List<AIUnit> _tickCopy = new();
    private int _unitsVersion;
    private int _tickCopyVersion = -1;
    // The staff ticked each frame, in roster order: kept until a roster changes (see _staffCopyKey).
    private readonly List<PoliceStaffView> _staffTickCopy = new();
    private int _staffCopyKey = -1;
    private readonly List<UnitConfig> _configs = new();
    private readonly HashSet<AIUnit> _zone1 = new();
    private readonly HashSet<AIUnit> _zone2 = new();

    private readonly Action<AIUnit> _onLeaving;
    private readonly Action<AIUnit, IUnitOwner?> _onChangeOwner;
    private readonly Action<AIUnit> _onDecreaseCounter;
    private readonly Action<AIUnit> _onMoveToCell;
    private readonly Action<AIUnit> _onPaid;

    private int _count = START_COUNT;
    private int _dividerStayPoint = START_DIVIDER;
    private int _zone1PrisonersCount;
    private int _zone2PrisonersCount;
    private int _blueCount;
    private int _orangeCount;
    private int _addSomePrisonerCount;

    /// <summary>Every civilian's owner change.</summary>
    public event Action<AIUnit, IUnitOwner?>? OnUnitChangeOwner;

    /// <summary>A prisoner arrived (zone 1 or 2, VIP or tutorial).</summary>
    public event Action<AIUnit>? OnPrisonerSpawned;

    /// <summary>A prisoner was put in a cell.</summary>
    public event Action<AIUnit>? OnPrisonerJailed;

    /// <summary>A civilian got its receipt at a register and pays.</summary>
    public event Action<AIUnit>? OnUnitPaid;

    public UnitFactory(ComponentPool<AIUnit> pool, GameFlags flags, GameSystem game, GameBalanceConfigs balance, LevelSystem levels)
    {
        _pool = pool;
        _flags = flags;
        _game = game;
        _balance = balance;
        _levels = levels;
        // The unit lists have room for the whole pool (its designed size): spawning never grows them.
        _units.Capacity = pool.InitialSize;
        _aiUnits.Capacity = pool.InitialSize;
        _tickCopy.Capacity = pool.InitialSize;
        _onLeaving = OnLeaving;
        _onChangeOwner = ForwardChangeOwner;
        _onDecreaseCounter = DecreaseCount;
        _onMoveToCell = u => OnPrisonerJailed?.Invoke(u);
        _onPaid = u => OnUnitPaid?.Invoke(u);
    }

    /// <summary>One roster per staff kind, over that kind's pool.</summary>
    [Inject]
    public void ConstructStaff(ComponentPool<AIPolicemanSecurity> securities, ComponentPool<AIPolicemanClerk> clerks,
        ComponentPool<AIPolicemanAssistant> assistants, ComponentPool<AICashier> cashiers)
    {
        _securities = new StaffRoster<AIPolicemanSecurity>(securities);
        _clerks = new StaffRoster<AIPolicemanClerk>(clerks);
        _assistants = new StaffRoster<AIPolicemanAssistant>(assistants);
        _cashiers = new StaffRoster<AICashier>(cashiers);
        _staffCopyKey = -1;
    }

    public int Count => _count;
    public int DividerStayPoint => _dividerStayPoint;
    public int Zone1PrisonersCount => _zone1PrisonersCount;
    public int Zone2PrisonersCount => _zone2PrisonersCount;
    public int AddSomePrisonerCount => _addSomePrisonerCount;

    public void Initialize() => Init();

    public void Init()
    {
        _levels.OnDestroyLevel -= OnLevelDestroyed;
        _levels.OnDestroyLevel += OnLevelDestroyed;
    }

    private BalanceConfig Balance => _balance.DefaultBalance;

    public void Tick(float deltaTime)
    {
        // Taken before the first tick: a unit spawned or removed by a tick changes the next frame's copy, not this one.
        if (_tickCopyVersion != _unitsVersion)
        {
            _tickCopy.Clear();
            _tickCopy.AddRange(_units);
            _tickCopyVersion = _unitsVersion;
        }
        for (var i = 0; i < _tickCopy.Count; i++)
        {
            var unit = _tickCopy[i];
            if (unit.GameObject.ActiveSelf) unit.Tick(deltaTime);
        }
        // The rosters' versions only grow, so their sum changes with every hire and dismissal.
        var staffKey = _securities.Version + _clerks.Version + _assistants.Version + _cashiers.Version;
        if (staffKey != _staffCopyKey)
        {
            _staffTickCopy.Clear();
            CopyStaff(_securities.Members);
            CopyStaff(_clerks.Members);
            CopyStaff(_assistants.Members);
            CopyStaff(_cashiers.Members);
            _staffCopyKey = staffKey;
        }
        for (var i = 0; i < _staffTickCopy.Count; i++)
        {
            var staff = _staffTickCopy[i];
            if (staff.GameObject.ActiveSelf) staff.Tick(deltaTime);
        }
    }

    // By index: AddRange of a list of a derived kind would enumerate it through a boxed enumerator every frame.
    private void CopyStaff<T>(List<T> members) where T : PoliceStaffView
    {
        for (var i = 0; i < members.Count; i++) _staffTickCopy.Add(members[i]);
    }

    // ===================================================================== prisoners

    /// <summary>A prisoner for the first room, chosen by the arrival rules; none when the room is full or nothing is due.</summary>
    public AIUnit? SpawnPrisonerZone1(Transform from, PrisonerSeatView seat)
    {
        if (!_flags.Has(GameFlag.ContinueGame)) return null;
        var p1 = CountSkin(UnitSkinType.Prisoner1);
        var p2 = CountSkin(UnitSkinType.Prisoner2);
        var z = _zone1PrisonersCount;
        var s = StayPointCount(GameParamType.StayPointCount);
        if (s <= z) return null;

        UnitConfig? config = null;
        if (_flags.Has(GameFlag.SpawnForTutorial))
        {
            if (_blueCount == 1) return null;
            config = Balance.GetUnit(UnitType.Prisoner, UnitSkinType.Prisoner2);
            _blueCount++;
        }
        else if (_flags.Has(GameFlag.SpawnPrisoner1))
        {
            if (_orangeCount == 1) return null;
            _orangeCount++;
            config = Balance.GetUnit(UnitType.Prisoner, UnitSkinType.Prisoner1);
        }
        else
        {
            if (_flags.Has(GameFlag.LowPrisonerSpawn) && s / (float)_dividerStayPoint >= p1 + p2) config = MixRule(p1, p2);
            if (_flags.Has(GameFlag.AddSomePrisoners) && !_flags.Has(GameFlag.NormalPrisonerSpawn) && _addSomePrisonerCount <= 3)
            {
                config = Balance.GetUnit(UnitType.Prisoner, UnitSkinType.Prisoner2);
                _addSomePrisonerCount++;
                if (_addSomePrisonerCount == 4)
                {
                    config = Balance.GetUnit(UnitType.Prisoner, UnitSkinType.Prisoner1);
                    _addSomePrisonerCount++;
                }
            }
            if (_flags.Has(GameFlag.NormalPrisonerSpawn)) config = MixRule(p1, p2);
        }
        if (config is null) return null;

        var unit = SpawnPrisoner(config, from, seat, 1);
        if (unit.Skin == UnitSkinType.Prisoner1 && !_flags.Has(GameFlag.TutorialFinished) && !_flags.Has(GameFlag.ShowEntry))
        {
            _flags.Set(GameFlag.ShowEntry, true);
            ShowEntry();
        }
        return unit;
    }

    /// <summary>The first of the first kind arrives during the tutorial: the camera shows the player the entrance.</summary>
    private void ShowEntry()
    {
        if (_levels.CurrentLevel is not { } level) return;
        if (CustomTutorialTarget.Find(level.GameObject, TutorialTarget.Entry, _markers) is { } entry)
            _gameCamera.TutorialMoveTo(entry.Transform, GameCamera.LOOK_HOLD, true, false);
    }

    /// <summary>
    /// The common arrival of a prisoner of <paramref name="config"/> walking from <paramref name="from"/> to
    /// <paramref name="seat"/>, counted in arrival zone 1 or 2 until it leaves.
    /// </summary>
    public AIUnit SpawnPrisoner(UnitConfig config, Transform from, PrisonerSeatView seat, int zone)
    {
        var unit = SpawnCivilian(config, from.Position, seat.Position, from.Rotation);
        unit.SetSeat(seat);
        unit.OnLeaving += _onLeaving;
        unit.OnChangeOwner.Add(_onChangeOwner);
        unit.OnMoveToCell.Add(_onMoveToCell);
        unit.OnPaid += _onPaid;
        if (unit.Skin == UnitSkinType.Prisoner2) unit.OnDecreaseCounter += _onDecreaseCounter;
        if (zone == 2)
        {
            _zone2.Add(unit);
            _zone2PrisonersCount++;
        }
        else
        {
            _zone1.Add(unit);
            _zone1PrisonersCount++;
        }
        AddUnit(unit);
        OnPrisonerSpawned?.Invoke(unit);
        return unit;
    }

    private UnitConfig? MixRule(int p1, int p2)
    {
        if (p2 - p1 >= _count && _flags.Has(GameFlag.CanSpawnPrisoner1))
        {
            _count++;
            return Balance.GetUnit(UnitType.Prisoner, UnitSkinType.Prisoner1);
        }
        return Balance.GetUnit(UnitType.Prisoner, UnitSkinType.Prisoner2);
    }

    private void DecreaseCount(AIUnit unit)
    {
        if (_count > START_COUNT) _count--;
    }

    /// <summary>A prisoner for the expanded room: four in ten are <see cref="UnitSkinType.Prisoner1"/>.</summary>
    public AIUnit? SpawnPrisonerZone2(Transform from, PrisonerSeatView seat)
    {
        var skin = Random.Value < ZONE2_PRISONER1_CHANCE ? UnitSkinType.Prisoner1 : UnitSkinType.Prisoner2;
        var config = Balance.GetUnit(UnitType.Prisoner, skin);
        if (config is null) return null;
        if (StayPointCount(GameParamType.StayPointCountExpand) <= _zone2PrisonersCount) return null;
        return SpawnPrisoner(config, from, seat, 2);
    }

    public AIUnit? SpawnVIPPrisoner(Transform from)
    {
        if (!_flags.Has(GameFlag.ContinueGame)) return null;
        var skin = Random.Range(0, 2) == 0 ? UnitSkinType.Prisoner_Bane : UnitSkinType.Prisoner_Joker;
        var config = FirstBySkin(skin);
        if (config is null) return null;
        var unit = SpawnCivilian(config, from.Position, from.Position, from.Rotation);
        unit.OnLeaving += _onLeaving;
        unit.OnChangeOwner.Add(_onChangeOwner);
        unit.OnPaid += _onPaid;
        AddUnit(unit);
        OnPrisonerSpawned?.Invoke(unit);
        return unit;
    }

    public AIUnit? SpawnPrisonerForTutorial(Transform from)
    {
        var config = RandomBySkin(UnitSkinType.PrisonerTutorial);
        if (config is null) return null;
        var (station, seat) = SeatSearch.FirstFreeBench(_points.GetPoints());
        if (station is null || seat is null) return null;
        seat.SetFree(false);
        var unit = SpawnCivilian(config, from.Position, seat.Position, from.Rotation);
        unit.SetOwner(station, true);
        unit.SetSeat(seat);
        AddUnit(unit);
        OnPrisonerSpawned?.Invoke(unit);
        return unit;
    }

    /// <summary>Seats an existing unit (the tutorial's prisoner) on the first free seat.</summary>
    public void SetSeatPointForTutorial(AIUnit unit)
    {
        var (station, seat) = SeatSearch.FirstFreeBench(_points.GetPoints());
        if (station is null || seat is null) return;
        seat.SetFree(false);
        unit.SetOwner(station, true);
        unit.SetSeat(seat);
        unit.OnLeaving -= _onLeaving;
        unit.OnLeaving += _onLeaving;
        unit.OnChangeOwner.Remove(_onChangeOwner);
        unit.OnChangeOwner.Add(_onChangeOwner);
        unit.GoTo(unit.Transform.Position, seat.Position, unit.Transform.Rotation, false);
        unit.SetPosition(seat.Position);
        if (!_units.Contains(unit)) AddUnit(unit);
    }

    /// <summary>A visitor for the visitors' room, seated at the first desk with a free visitor seat.</summary>
    public AIUnit? SpawnVisitor(Transform from)
    {
        if (!_flags.Has(GameFlag.VisitorsUnlocked)) return null;
        var config = RandomBySkin(UnitSkinType.Visitor);
        if (config is null) return null;
        var stations = _points.GetPoints();
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i] is not IVisitorDesk desk || desk.GetFreeVisitorSeat() is not { } seat) continue;
            desk.SetVisitorSeatFree(seat, false);
            var unit = SpawnCivilian(config, from.Position, seat.Position, from.Rotation);
            unit.SetVisitorSeat(seat);
            unit.OnLeaving += _onLeaving;
            AddUnit(unit);
            desk.SetCurrentUnit(unit);
            return unit;
        }
        return null;
    }

    /// <summary>A convicted unit for the court, seated on the first free seat of the court's waiting benches (never straight in a judge's dock).</summary>
    public AIUnit? SpawnConvicted(Transform from)
    {
        if (!_flags.Has(GameFlag.ConvictedUnlocked)) return null;
        var config = RandomBySkin(UnitSkinType.Convicted);
        if (config is null) return null;
        var stations = _points.GetPoints();
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i] is not ConvictedPoint court || court.GetFreeSeat() is not { } seat) continue;
            seat.SetFree(false);
            var unit = SpawnCivilian(config, from.Position, seat.Position, from.Rotation);
            unit.SetOwner(court, true);
            unit.SetConvictedSeat(seat);
            unit.OnChangeOwner.Add(_onChangeOwner);
            unit.OnLeaving += _onLeaving;
            unit.OnPaid += _onPaid;
            AddUnit(unit);
            return unit;
        }
        return null;
    }

    /// <summary>A policeman civilian walking to an occupied arrival seat.</summary>
    public AIUnit? SpawnPolice(Transform from)
    {
        var config = RandomBySkin(UnitSkinType.PoliceMan);
        if (config is null) return null;
        var stations = _points.GetPointsViewTypeOf(PointType.PrisonerPoint);
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i] is not PrisonerSeatsPoint seats || seats.GetBusyPoint() is not { } busy) continue;
            var unit = SpawnCivilian(config, from.Position, busy.Position, from.Rotation);
            AddUnit(unit);
            return unit;
        }
        return null;
    }

    private AIUnit SpawnCivilian(UnitConfig config, Vector3 from, Vector3 target, Quaternion rotation)
    {
        var unit = _pool.Spawn();
        unit.Reset(config, from, target, rotation);
        return unit;
    }

    // ===================================================================== staff

    /// <summary>One staff member of <paramref name="unitType"/> from its pool, set up with its kind's configuration; none without one.</summary>
    public PoliceStaffView? SpawnAIPoliceman(UnitType unitType)
    {
        var config = Balance.GetUnit(unitType);
        if (config is null)
        {
            Log.Error(string.Format(NO_UNIT_CONFIG, unitType));
            return null;
        }
        return unitType switch
        {
            UnitType.AIPolicemanSecurity => _securities.Hire(config),
            UnitType.AIPolicemanClerk => _clerks.Hire(config),
            UnitType.AIPolicemanAssistant => _assistants.Hire(config),
            UnitType.AICashier => _cashiers.Hire(config),
            _ => null,
        };
    }

    public void RemovePoliceman(AIPolicemanSecurity security) => _securities.Dismiss(security);

    public void RemoveAssistant(AIPolicemanAssistant assistant) => _assistants.Dismiss(assistant);

    public void RemoveCashier(AICashier cashier) => _cashiers.Dismiss(cashier);

    /// <summary>
    /// The level goes: staff are sent home, and civilians too — they belong to the level's benches, cells and
    /// registers, and left alive they would keep the arrival counts of a level that no longer exists.
    /// </summary>
    private void OnLevelDestroyed()
    {
        _tickCopy.Clear();
        _tickCopy.AddRange(_units);
        for (var i = 0; i < _tickCopy.Count; i++) OnLeaving(_tickCopy[i]);
        // Emptied, which also ends a frame's walk when a tick destroyed the level; the next frame copies again.
        _tickCopy.Clear();
        _tickCopyVersion = -1;
        // Clerks stay: they wait at their pads for the next level's car orders.
        _securities.DismissAll();
        _assistants.DismissAll();
        _cashiers.DismissAll();
    }

    // ===================================================================== despawn and hand-over

    /// <summary>A civilian that left returns to its pool.</summary>
    public void OnLeaving(AIUnit unit)
    {
        if (_zone1.Remove(unit)) _zone1PrisonersCount = Math.Max(0, _zone1PrisonersCount - 1);
        if (_zone2.Remove(unit)) _zone2PrisonersCount = Math.Max(0, _zone2PrisonersCount - 1);
        unit.OnDecreaseCounter -= _onDecreaseCounter;
        unit.OnChangeOwner.Remove(_onChangeOwner);
        unit.OnLeaving -= _onLeaving;
        unit.OnMoveToCell.Remove(_onMoveToCell);
        unit.OnPaid -= _onPaid;
        unit.Despawned();
        _pool.Despawn(unit);
        if (_units.Remove(unit)) _unitsVersion++;
    }

    private void AddUnit(AIUnit unit)
    {
        _units.Add(unit);
        _unitsVersion++;
    }

    private void ForwardChangeOwner(AIUnit unit, IUnitOwner? owner) => OnUnitChangeOwner?.Invoke(unit, owner);

    /// <summary>Hands one escorted unit of <paramref name="skin"/> to a cell or the court (a VIP first); none when nobody fits.</summary>
    public AIUnit? RemoveUnitFromOwner(IUnitOwner point, UnitSkinType skin, IUnitOwner owner)
    {
        AIUnit? chosen = null;
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (unit.Skin != skin || unit.State != UnitState.Following || !ReferenceEquals(unit.Owner, owner)) continue;
            chosen ??= unit;
            if (unit.IsVIP)
            {
                chosen = unit;
                break;
            }
        }
        if (chosen is null) return null;
        if (chosen.Skin == UnitSkinType.Convicted)
        {
            if (point is not ICourtSeats court) return null;
            chosen.MoveToJudge(court);
            return ReferenceEquals(chosen.CurrentJudgePoint, court) ? chosen : null;
        }
        if (point is not BasePrisonCell cell) return null;
        chosen.MoveToCell(cell);
        return ReferenceEquals(chosen.CurrentCell, cell) ? chosen : null;
    }

    // ===================================================================== queries

    /// <summary>Civilians whose owner is <paramref name="owner"/> (a shared list, valid until the next query).</summary>
    public List<AIUnit> GetAllUnitsByOwner(IUnitOwner owner)
    {
        _aiUnits.Clear();
        for (var i = 0; i < _units.Count; i++)
            if (ReferenceEquals(_units[i].Owner, owner)) _aiUnits.Add(_units[i]);
        return _aiUnits;
    }

    /// <summary>How many units <paramref name="owner"/> owns (no list filled).</summary>
    public int CountUnitsByOwner(IUnitOwner owner)
    {
        var n = 0;
        for (var i = 0; i < _units.Count; i++)
            if (ReferenceEquals(_units[i].Owner, owner)) n++;
        return n;
    }

    /// <summary>Civilians following the player (a shared list).</summary>
    public List<AIUnit> GetAllUnitsFromPlayer()
    {
        _aiUnits.Clear();
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (ReferenceEquals(unit.Owner, _player) && unit.State == UnitState.Following) _aiUnits.Add(unit);
        }
        return _aiUnits;
    }

    /// <summary>Every living <see cref="UnitSkinType.Prisoner1"/> (a shared list).</summary>
    public List<AIUnit> GetAllPrisonersCellType1()
    {
        _aiUnits.Clear();
        for (var i = 0; i < _units.Count; i++)
            if (_units[i].Skin == UnitSkinType.Prisoner1) _aiUnits.Add(_units[i]);
        return _aiUnits;
    }

    public List<AIUnit> GetAllUnit() => _units;
    public List<AIPolicemanSecurity> GetAllSecurityPoliceman() => _securities.Members;
    public List<AIPolicemanClerk> GetAllClerkPoliceman() => _clerks.Members;
    public List<AIPolicemanAssistant> GetAllAssistantPoliceman() => _assistants.Members;
    public List<AICashier> GetAllCashiers() => _cashiers.Members;

    public void DecreaseDividerStayPoint(int value) => _dividerStayPoint -= value;

    // ===================================================================== helpers

    private int CountSkin(UnitSkinType skin)
    {
        var n = 0;
        for (var i = 0; i < _units.Count; i++)
            if (_units[i].Skin == skin) n++;
        return n;
    }

    private float StayPointCount(GameParamType type)
    {
        var param = _paramFactory.GetParam(_game, type);
        return param?.Value ?? (type == GameParamType.StayPointCount ? Balance.StayPointCount : Balance.StayPointCountExpand);
    }

    [Inject] private GameParamFactory _paramFactory = null!;

    private UnitConfig? FirstBySkin(UnitSkinType skin)
    {
        var units = Balance.Units;
        for (var i = 0; i < units.Count; i++)
            if (units[i].Skin == skin) return units[i];
        return null;
    }

    private UnitConfig? RandomBySkin(UnitSkinType skin)
    {
        _configs.Clear();
        var units = Balance.Units;
        for (var i = 0; i < units.Count; i++)
            if (units[i].Skin == skin) _configs.Add(units[i]);
        return _configs.Count == 0 ? null : _configs[Random.Range(0, _configs.Count)];
    }
}
