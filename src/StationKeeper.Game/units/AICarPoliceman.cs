using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Units;

/// <summary>What the car policeman is doing.</summary>
public enum PolicemanState
{
    Idle = 0,
    InOrder = 1,
    Move = 2,
    Return = 3,
}

/// <summary>
/// The police car's policeman. Back from a task he walks to the visitors' room cash register, queues and
/// is served there like a released prisoner (paying the register's share), walks back to where he stands
/// by the car and raises <see cref="OnReturned"/>. His own storage takes the items handed over at the car.
/// </summary>
public sealed class AICarPoliceman : BaseUnitView
{
    public const string NO_REGISTER = "Why CashRegister point in Room 2 is NULL ??";
    public const int REGISTER_PLACE_ID = 1;
    public const float ARRIVED_DISTANCE = 0.01f;

    [Inject] private PointsFactory _points = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private AppEventProvider _events = null!;

    private NavAgent? _agent;
    private PolicemanState _policemanState = PolicemanState.Idle;
    private System.Numerics.Vector3 _spawnPosition;
    private CashRegisterPoint? _cashRegister;
    private AIUnitStayPoint? _currentPoint;
    private Action? _onServe;
    private bool _constructed;

    /// <summary>Back at the car after being served.</summary>
    public event Action? OnReturned;

    public PolicemanState PolicemanState => _policemanState;
    public AIUnitStayPoint? CurrentPoint => _currentPoint;
    public System.Numerics.Vector3 SpawnPosition => _spawnPosition;
    public NavAgent? Agent => _agent;

    /// <summary>Sent to the register and not yet served there (on his way, queueing, or waiting for it to be built).</summary>
    public bool IsBoundForRegister { get; private set; }

    /// <summary>Standing at the register's service place, waiting to be served.</summary>
    public bool WaitsAtRegister => _policemanState == PolicemanState.Idle && _currentPoint is not null;

    public void Construct()
    {
        if (_constructed) return;
        _constructed = true;
        Animator ??= GameObject.GetComponentInChildren<StationKeeper.Engine.Animation.Animator>(true);
        _agent = GetComponent<NavAgent>();
        if (_agent is not null)
        {
            _agent.UpdateRotation = false;
            _agent.Enabled = false;
        }
        _spawnPosition = Transform.Position;
        _onServe = SpawnCash;
    }

    public override void Init()
    {
        Construct();
        _storage?.Init();
        CreateParameters();
        if (_agent is not null && Speed is not null) _agent.Speed = Speed.Value;
        base.Init();
    }

    public override void Reset(params object[] args)
    {
        if (args.Length > 0 && args[0] is Config.UnitConfig config) UnitConfig = config;
        Init();
    }

    /// <summary>Sent by the car station when the car is back: to the visitors' room register.</summary>
    public void GoToCashRegister()
    {
        Construct();
        IsBoundForRegister = true;
        if (!_flags.Has(GameFlag.TutorialFinished))
            _events.TriggerEvent(AppEventType.Tutorial, GameEvents.CarPolicemanComesFromTask);
        HeadForRegister();
    }

    /// <summary>
    /// To the first free queue place of the register; while it has none (every place taken, or the register
    /// not built yet) he looks again a moment later instead of standing by the car for good.
    /// </summary>
    private void HeadForRegister()
    {
        _cashRegister = _points.GetPointByPlaceId(PointType.CashRegister, REGISTER_PLACE_ID) as CashRegisterPoint;
        if (_cashRegister is null)
        {
            Log.Error(NO_REGISTER);
            return;
        }
        var built = _cashRegister.GameObject.ActiveInHierarchy
            && _cashRegister.Transform.Parent?.GameObject.GetComponent<BuyPointView>() is not { IsBought: false };
        if (built && _cashRegister.GetFirstFreePoint() is AIUnitStayPoint point)
        {
            MoveTo(point);
            return;
        }
        _headForRegister ??= HeadForRegister;
        InvokeSystem.StartInvoke(_headForRegister, REGISTER_RETRY_SECONDS);
    }

    public const float REGISTER_RETRY_SECONDS = 1f;
    private InvokeCallback? _headForRegister;

    public override void MoveTo(IAIUnitPoint point)
    {
        if (_agent is not null) _agent.Enabled = true;
        if (_currentPoint is not null && !ReferenceEquals(_currentPoint, point))
        {
            if (_onServe is not null) _currentPoint.OnServe -= _onServe;
            _currentPoint.SetCurrentUnit(null);
            _currentPoint.SetIsFree(true);
        }
        _currentPoint = point as AIUnitStayPoint;
        point.OnUnitComing(this);
        _agent?.SetDestination(point.GetPosition());
        EnterState(PolicemanState.Move);
    }

    /// <summary>Walks straight back to his place by the car.</summary>
    public void Return() => EnterState(PolicemanState.Return);

    private void EnterState(PolicemanState state)
    {
        _policemanState = state;
        switch (state)
        {
            case PolicemanState.Idle:
                if (_agent is not null)
                {
                    _agent.IsStopped = true;
                    _agent.Enabled = false;
                }
                SetAnimatorFloat(AnimationFloat.MoveSpeed, 0f);
                break;
            case PolicemanState.InOrder:
                if (_currentPoint is not null && _onServe is not null)
                {
                    _currentPoint.OnServe -= _onServe;
                    _currentPoint.OnServe += _onServe;
                }
                EnterState(PolicemanState.Idle);
                break;
            case PolicemanState.Move:
                if (_agent is not null)
                {
                    _agent.Enabled = true;
                    _agent.IsStopped = false;
                }
                SetAnimatorFloat(AnimationFloat.MoveSpeed, 1f);
                break;
            case PolicemanState.Return:
                if (_agent is not null)
                {
                    _agent.Enabled = true;
                    _agent.IsStopped = false;
                    _agent.SetDestination(_spawnPosition);
                }
                SetAnimatorFloat(AnimationFloat.MoveSpeed, 1f);
                break;
        }
    }

    public override void Tick(float deltaTime)
    {
        if (_agent is null || !_agent.Enabled) return;
        if (_policemanState is not (PolicemanState.Move or PolicemanState.Return)) return;
        if (_agent.PathPending || _agent.RemainingDistance > ARRIVED_DISTANCE) return;
        if (_policemanState == PolicemanState.Move)
        {
            EnterState(PolicemanState.InOrder);
            _currentPoint?.OnUnitCame(this);
        }
        else
        {
            EnterState(PolicemanState.Idle);
            OnReturned?.Invoke();
        }
    }

    /// <summary>Served at the register: he pays there and walks back.</summary>
    private void SpawnCash()
    {
        var point = _currentPoint;
        if (point is null) return;
        if (_onServe is not null) point.OnServe -= _onServe;
        IsBoundForRegister = false;
        if (!_flags.Has(GameFlag.TutorialFinished))
            _events.TriggerEvent(AppEventType.Tutorial, GameEvents.CarPolicemanServe);
        var register = point.CashRegister ?? _cashRegister;
        point.SpawnMoney((register?.Storage?.ItemsMoneyContainer ?? point.Transform).Position);
        point.SetIsFree(true);
        _currentPoint = null;
        RaiseReplace();
        EnterState(PolicemanState.Return);
    }

    /// <summary>Placed at a spot by the car station (reappearing after a task).</summary>
    public void SetPosition(System.Numerics.Vector3 position)
    {
        if (_agent is { Enabled: true }) _agent.Warp(position);
        else Transform.Position = position;
    }

    public override void OnDestroy()
    {
        if (_currentPoint is not null && _onServe is not null) _currentPoint.OnServe -= _onServe;
        base.OnDestroy();
    }
}
