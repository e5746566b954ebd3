/*
 * Moves prisoners from where they wait into cells, several at a time if capacity allows.
 * GoToCriminal starts a trip, Tick follows the target and calls TryTakeCriminal on arrival, and
 * the change of owner, not the take itself, leads on to TryFindCell. TryPutCriminal then empties
 * the group cell by cell until nobody is left and the officer goes home. Who is being escorted is
 * decided by ownership in the unit factory; _criminals is only a copy that RefreshCriminals
 * rebuilds before decisions. _currentCriminal is first the prisoner walked to, later the one whose
 * skin selects the cell.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>
/// A security officer: fetches prisoners waiting on the arrival benches and escorts them into free cells.
/// It gathers prisoners of one skin up to its capacity (staff management only sends it same-skin
/// prisoners while it holds some), delivers them cell by cell, and waits at its spawn pad — retrying
/// every frame — while every cell that would take them is full.
/// </summary>
public sealed class AIPolicemanSecurity : PoliceStaffView, IUnitOwner
{
    [Inject] private UnitFactory _unitFactory = null!;
    [Inject] private PointsFactory _points = null!;
    [Inject] private AIPoliceSystem _policeSystem = null!;

    /// <summary>
    /// Rebuilt from the unit factory, so a change made only to this list lasts until the next
    /// refresh.
    /// </summary>
    private readonly List<AIUnit> _criminals = new();
    private int _criminalCapacity = 1;
    private AIUnit? _currentCriminal;
    private BasePrisonCell? _currentCell;
    private PoliceSpawnPoint? _spawnPosition;
    /// <summary>
    /// Has meaning only in WaitFreeCell: false during the walk to the pad, true once there, when
    /// the search for a cell is repeated.
    /// </summary>
    private bool _waitingOnSpawn;
    private bool _atSpawn;
    private AIPolicemanSecurityState _policemanSecurityState;
    /// <summary>
    /// Cached so that Remove and Add work with the same delegate instance.
    /// </summary>
    private Action<AIUnit, IUnitOwner?>? _onCriminalOwnerChanged;
    private Action<AIUnit>? _onCriminalInCell;

    /// <summary>Ready for another prisoner.</summary>
    public event Action<AIPolicemanSecurity>? OnFree;

    /// <summary>Prisoners it escorted went into a cell: the cell and how many.</summary>
    public event Action<AIPolicemanSecurity, BasePrisonCell, int>? OnPutCriminals;

    public UnitOwnerType UnitOwnerType => UnitOwnerType.Policeman;
    public AIPolicemanSecurityState PolicemanSecurityState => _policemanSecurityState;
    public AIUnit? CurrentCriminal => _currentCriminal;
    public BasePrisonCell? CurrentCell => _currentCell;
    public PoliceSpawnPoint? SpawnPosition => _spawnPosition;
    public int CriminalCapacity => _criminalCapacity;
    public bool WaitingOnSpawn => _waitingOnSpawn;

    /// <summary>The units it escorts now (refreshed from the unit factory).</summary>
    public List<AIUnit> Criminals
    {
        get
        {
            // Callers get the officer's own list, which the next refresh clears and refills; it is
            // not a lasting snapshot.
            RefreshCriminals();
            return _criminals;
        }
    }

    public override void Reset(UnitConfig config)
    {
        _onCriminalOwnerChanged ??= OnCriminalOwnerChanged;
        _onCriminalInCell ??= RemoveUnit;
        // Must come before _currentCriminal is cleared, since the handlers are removed through
        // that reference.
        StopListening(_currentCriminal);
        _currentCriminal = null;
        _currentCell = null;
        _criminals.Clear();
        _waitingOnSpawn = false;
        _atSpawn = false;
        _policemanSecurityState = AIPolicemanSecurityState.None;
        base.Reset(config);
        SetPolicemanState(AIPolicemanSecurityState.Idle);
    }

    public void SetSpawnPosition(PoliceSpawnPoint spawn) => _spawnPosition = spawn;

    /// <summary>Where it stands when idle: its pad's spawn place (the pad itself when it has none).</summary>
    private Engine.Scene.Transform? SpawnTransform => _spawnPosition is null ? null : _spawnPosition.SpawnPoint ?? _spawnPosition.Transform;

    public void ApplyCapacity(int capacity)
    {
        _criminalCapacity = capacity;
        // A larger capacity can free the officer at once: with one prisoner, going from 1 to 2
        // makes MakeFree pass its check.
        MakeFree();
    }

    private void SetPolicemanState(AIPolicemanSecurityState state)
    {
        if (state == _policemanSecurityState) return;
        _policemanSecurityState = state;
        switch (state)
        {
            case AIPolicemanSecurityState.Idle:
                MakeFree();
                PoseIdle();
                break;
            case AIPolicemanSecurityState.GoToSpawn:
                MakeFree();
                PoseMoving();
                break;
            case AIPolicemanSecurityState.TakeCriminal:
                MakeBusy();
                PoseIdle();
                break;
            case AIPolicemanSecurityState.WaitFreeCell:
                // Cleared on entry so that each new wait starts with a walk to the pad. The
                // repeated calls from TryFindCell while already waiting return early above and
                // leave the flag alone.
                _waitingOnSpawn = false;
                if (SpawnTransform is { } spawn) SetDestination(spawn.Position);
                PoseMoving();
                break;
            case AIPolicemanSecurityState.GoToCell or AIPolicemanSecurityState.GoToCriminal:
                MakeBusy();
                PoseMoving();
                break;
        }
    }

    /// <summary>Free while it escorts fewer than its capacity; staff management may then send it to another prisoner.</summary>
    public void MakeFree()
    {
        RefreshCriminals();
        // Only ever grants freedom and does not mark the officer busy. With capacity 2, one
        // prisoner lets it through and two stop it; with capacity 0 it never passes.
        if (_criminals.Count >= _criminalCapacity) return;
        _isFree = true;
        OnFree?.Invoke(this);
    }

    private void RefreshCriminals()
    {
        _criminals.Clear();
        var owned = _unitFactory.GetAllUnitsByOwner(this);
        for (var i = 0; i < owned.Count; i++) _criminals.Add(owned[i]);
    }

    /// <summary>Sent by staff management: walk to <paramref name="unit"/> to take it.</summary>
    public void GoToCriminal(AIUnit unit)
    {
        // Sent again to the same prisoner, the officer keeps its handlers; only a different target
        // makes it let go of the previous one.
        if (!ReferenceEquals(_currentCriminal, unit)) StopListening(_currentCriminal);
        _currentCriminal = unit;
        // Remove followed by Add leaves one registration even when this prisoner was already being
        // listened to.
        unit.OnChangeOwner.Remove(_onCriminalOwnerChanged);
        unit.OnChangeOwner.Add(_onCriminalOwnerChanged);
        _atSpawn = false;
        SetDestination(unit.Transform.Position);
        SetPolicemanState(AIPolicemanSecurityState.GoToCriminal);
    }

    public void TryTakeCriminal()
    {
        RefreshCriminals();
        var unit = _currentCriminal;
        // Conditions may have changed during the walk. Any prisoners already held still need a
        // cell, which is why this branch searches for one instead of going straight home.
        if (unit is null || _criminals.Count >= _criminalCapacity || !_policeSystem.HaveCriminal())
        {
            // Not taking the one it walked to: forget it, so its later fate does not steer this officer.
            StopListening(unit);
            _currentCriminal = null;
            TryFindCell();
            return;
        }
        if (!unit.CanStartTake())
        {
            StopListening(unit);
            _currentCriminal = null;
            GoToSpawn();
            return;
        }
        // Set before the owner changes, because OnCriminalOwnerChanged may move the state on to
        // GoToCell; setting TakeCriminal later would undo that.
        SetPolicemanState(AIPolicemanSecurityState.TakeCriminal);
        unit.SetOwner(this, false);
        unit.StartTake(Transform);
        unit.ChangeSpeed(this);
        unit.OnMoveToCell.Remove(_onCriminalInCell);
        unit.OnMoveToCell.Add(_onCriminalInCell);
        // Counts again with the new prisoner included: at capacity 2 the first take leaves the
        // officer free for another, at capacity 1 it stays busy.
        MakeFree();
    }

    /// <summary>The unit it walks to (or just took) changed owner: its own take goes on to a cell, anyone else's sends it back.</summary>
    private void OnCriminalOwnerChanged(AIUnit unit, IUnitOwner? owner)
    {
        // Answers one change of owner per walk. A later change, such as the prisoner passing on to
        // somebody else, no longer steers this officer.
        unit.OnChangeOwner.Remove(_onCriminalOwnerChanged);
        if (ReferenceEquals(owner, this))
        {
            TryFindCell();
            return;
        }
        if (ReferenceEquals(_currentCriminal, unit)) _currentCriminal = null;
        // Prisoners already following are not lost: when the officer reaches its pad, Tick finds
        // them and looks for a cell again.
        GoToSpawn();
    }

    public void TryFindCell()
    {
        if (_currentCriminal is null)
        {
            RefreshCriminals();
            if (_criminals.Count == 0)
            {
                GoToSpawn();
                return;
            }
            // Any follower can stand for the group when choosing a cell, as long as the group
            // shares one skin.
            _currentCriminal = _criminals[0];
        }
        var cell = FindFreeCell(_currentCriminal.Skin);
        if (cell is null)
        {
            // While already waiting this changes nothing, so the search can be repeated on every
            // frame without restarting the walk to the pad.
            SetPolicemanState(AIPolicemanSecurityState.WaitFreeCell);
            return;
        }
        GoToCell(cell);
    }

    /// <summary>
    /// Cells of the first type are preferred; the second type is searched only when none of the
    /// first fits.
    /// </summary>
    private BasePrisonCell? FindFreeCell(UnitSkinType skin) =>
        FindFreeCell(PointType.CellType1, skin) ?? FindFreeCell(PointType.CellType2, skin);

    private BasePrisonCell? FindFreeCell(PointType type, UnitSkinType skin)
    {
        var cells = _points.GetPointsViewTypeOf(type);
        for (var i = 0; i < cells.Count; i++)
        {
            // A free place alone is not enough: the cell must also be bought, accept the skin and
            // return an actual seat.
            if (cells[i] is BasePrisonCell { IsBought: true, HaveEmptyPlace: true } cell && cell.AcceptsSkin(skin) && cell.GetFreeSeat() is not null)
                return cell;
        }
        return null;
    }

    public void GoToCell(BasePrisonCell cell)
    {
        _currentCell = cell;
        _atSpawn = false;
        // Uses the cell's own point for staff if it has one, otherwise the cell's position. Going
        // from one cell to the next, the state stays GoToCell and only the destination changes.
        SetDestination((cell.AIPoint ?? cell.Transform).Position);
        SetPolicemanState(AIPolicemanSecurityState.GoToCell);
    }

    public void TryPutCriminal()
    {
        var cell = _currentCell;
        // Cleared before the hand-over, so the finished cell does not linger as the current one
        // whichever way the method goes on.
        _currentCell = null;
        if (cell is not null)
        {
            var sent = cell.TryPutCriminalFromPolice(this);
            if (sent.Count > 0) OnPutCriminals?.Invoke(this, cell, sent.Count);
        }
        // The cell may take only part of the group. With three prisoners and two seats, two are
        // reported and the third becomes _currentCriminal for the next search.
        RefreshCriminals();
        _currentCriminal = null;
        if (_criminals.Count == 0)
        {
            GoToSpawn();
            return;
        }
        _currentCriminal = _criminals[0];
        TryFindCell();
    }

    /// <summary>A follower went into a cell.</summary>
    public void RemoveUnit(AIUnit unit)
    {
        StopListening(unit);
        _criminals.Remove(unit);
        if (ReferenceEquals(_currentCriminal, unit)) _currentCriminal = null;
        // Ownership has the last word on who is left. The officer goes home only when nobody is,
        // so the rest of the group is not led away from its delivery.
        RefreshCriminals();
        if (_criminals.Count == 0) GoToSpawn();
    }

    public void GoToSpawn()
    {
        _atSpawn = false;
        // Set before MakeFree can raise OnFree, so that a new target given by a listener is not
        // overwritten by the pad. Without a pad the old destination stays.
        if (SpawnTransform is { } spawn) SetDestination(spawn.Position);
        // The state setter ignores a repeat, so an officer already heading home is announced as
        // free here instead.
        if (_policemanSecurityState == AIPolicemanSecurityState.GoToSpawn) MakeFree();
        else SetPolicemanState(AIPolicemanSecurityState.GoToSpawn);
    }

    private void StopListening(AIUnit? unit)
    {
        // Accepts null so that callers can pass _currentCriminal without checking it.
        if (unit is null) return;
        unit.OnChangeOwner.Remove(_onCriminalOwnerChanged);
        unit.OnMoveToCell.Remove(_onCriminalInCell);
    }

    public override void Tick(float deltaTime)
    {
        switch (_policemanSecurityState)
        {
            case AIPolicemanSecurityState.GoToCriminal:
                // Follows a moving prisoner, but sets a new path only once it is over 0.5 units
                // from the last destination, compared as squares: 0.6 gives 0.36 and re-aims, 0.4
                // gives 0.16 and does not.
                if (_currentCriminal is { } target && Agent is { } agent && (agent.Destination - target.Transform.Position).LengthSquared() > 0.25f)
                    SetDestination(target.Transform.Position);
                if (Arrived(ARRIVAL_DISTANCE, deltaTime)) TryTakeCriminal();
                break;
            case AIPolicemanSecurityState.GoToCell:
                if (Arrived(ARRIVAL_DISTANCE, deltaTime)) TryPutCriminal();
                break;
            case AIPolicemanSecurityState.GoToSpawn:
                if (_atSpawn || !Arrived(ARRIVAL_DISTANCE, deltaTime)) break;
                _atSpawn = true;
                if (SpawnTransform is { } spawn) SetRotation(spawn.Rotation);
                PoseIdle();
                // Catches followers brought back to the pad, for instance after the next prisoner
                // went to somebody else, and resumes their delivery.
                RefreshCriminals();
                if (_criminals.Count > 0)
                {
                    _currentCriminal = _criminals[0];
                    TryFindCell();
                }
                break;
            case AIPolicemanSecurityState.WaitFreeCell:
                // Once at the pad it searches on every Tick; TryFindCell leaves this state as soon
                // as a cell fits.
                if (_waitingOnSpawn)
                {
                    TryFindCell();
                    break;
                }
                if (!Arrived(ARRIVAL_DISTANCE, deltaTime)) break;
                PoseIdle();
                _waitingOnSpawn = true;
                break;
        }
    }

    public override void OnDestroy()
    {
        StopListening(_currentCriminal);
        // Followers carry handlers as well as the current target, so both are released before the
        // list is cleared.
        for (var i = 0; i < _criminals.Count; i++) StopListening(_criminals[i]);
        _currentCriminal = null;
        _currentCell = null;
        _criminals.Clear();
        OnFree = null;
        OnPutCriminals = null;
        base.OnDestroy();
    }
}
