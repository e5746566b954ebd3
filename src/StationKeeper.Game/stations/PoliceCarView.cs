using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>Which way a vehicle is going.</summary>
public enum CarState
{
    Wait = 0,
    Move = 1,
}

/// <summary>
/// A vehicle that drives a waypoint path: the police car and the SWAT van. It drives the path in
/// <see cref="MoveDuration"/> seconds facing the next waypoint, raises <see cref="OnDestinationReached"/> at
/// the end, and drives the path backwards on <see cref="Return"/>.
/// </summary>
public sealed class PoliceCarView : BaseView
{
    private const float LOOK_AHEAD = 0.02f;

    [SerializeField] private NavAgent? _navMeshAgent = default;
    [SerializeField] private GameObject? _particle = default;
    [SerializeField] private float _moveDuration = 10f;

    private readonly List<Vector3> _path = new();
    private readonly List<Vector3> _route = new();
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private Vector3 _targetPosition;
    private float _defaultDuration;
    private Tween _tween;
    private CarState _state = CarState.Wait;
    private Action? _onArrived;

    public event Action? OnDestinationReached;

    public NavAgent? NavMeshAgent => _navMeshAgent;
    public GameObject? Particle => _particle;
    public float MoveDuration => _moveDuration;
    public float DefaultDuration => _defaultDuration;
    public CarState State => _state;
    public IReadOnlyList<Vector3> Path => _path;
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>The car is on the road (driving out or back).</summary>
    public bool IsDriving => _tween.IsActive;

    public override void Init()
    {
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        _defaultDuration = _moveDuration;
        _particle?.SetActive(false);
        _onArrived ??= Arrived;
    }

    public void SetPath(Vector3[] path)
    {
        _path.Clear();
        _path.AddRange(path);
    }

    public void SetTarget(Vector3 position) => _targetPosition = position;

    public void SetMoveDuration(float value) => _moveDuration = value;

    /// <summary>Out along the path.</summary>
    public void Run()
    {
        _route.Clear();
        _route.AddRange(_path);
        Drive();
    }

    /// <summary>Back along the path, last waypoint first.</summary>
    public void Return()
    {
        _route.Clear();
        for (var i = _path.Count - 1; i >= 0; i--) _route.Add(_path[i]);
        Drive();
    }

    private void Drive()
    {
        _state = CarState.Move;
        _particle?.SetActive(true);
        _tween.Kill();
        _onArrived ??= Arrived;
        var tweens = World?.GetService<TweenManager>();
        if (tweens is null || _route.Count == 0)
        {
            if (_route.Count > 0) Transform.Position = _route[^1];
            Arrived();
            return;
        }
        _tween = tweens.Path(Transform, _route, _moveDuration, LOOK_AHEAD).SetEase(Ease.Linear).OnComplete(_onArrived);
    }

    private void Arrived()
    {
        _tween = default;
        _state = CarState.Wait;
        OnDestinationReached?.Invoke();
    }

    /// <summary>Parked again: facing the way it started, trail off.</summary>
    public override void Reset(params object[] args)
    {
        Transform.Rotation = _startRotation;
        _particle?.SetActive(false);
    }

    public override void OnDestroy()
    {
        _tween.Kill();
        _tween = default;
    }
}
