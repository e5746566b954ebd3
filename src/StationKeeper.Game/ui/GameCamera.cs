using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>
/// The game camera: a rig that follows the player at the designer's offset. For guidance it can fly
/// to a point of interest, hold there and fly back (a camera look) while the player's input is off;
/// until the tutorial is finished it nudges the tutorial on a while after each look.
/// </summary>
public sealed class GameCamera : BaseView, IGameProgress
{
    public const float LOOK_HOLD = 1.5f;

    [SerializeField] private CameraRig? _rig = null;
    [Inject] private PlayerView _player = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private LevelSystem _levels = null!;
    [Inject] private PlayerInputSystem _playerInput = null!;
    [Inject] private AppEventProvider _events = null!;
    [Inject] private GameProgressFactory _progresses = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private TweenManager _tweens = null!;

    private GameProgress? _spawnProgress;
    private bool _isMoving;
    private bool _isCheck = true;
    private float _lastFOV;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;
    private Tween _sequence;
    private Action? _onMovedOut;
    private Action? _onReturned;
    private Action? _onSpawnProgress;
    private Action<float>? _setFov;

    /// <summary>Raised when a look reaches its target and again when the camera is back.</summary>
    public event Action? CameraMoved;

    /// <summary>Raised when a look starts (a second look during a flight counts as one more).</summary>
    public event Action? OnLookStarted;

    public CameraRig? Rig => _rig;

    /// <summary>The camera that draws the game; world points become screen pixels through it.</summary>
    public CameraRig? RenderCamera => _rig;

    /// <summary>A camera look is flying, holding or returning.</summary>
    public bool IsMoving => _isMoving;

    public bool IsCheckingTutorial => _isCheck;

    public GameProgress? SpawnProgress => _spawnProgress;

    /// <summary>Screen pixel position of a world point (zero without a camera).</summary>
    public Vector2 WorldToScreen(Vector3 world) => _rig?.WorldToScreen(world) ?? Vector2.Zero;

    private CameraMoveConfig Config => _balance.DefaultBalance.TutorialCameraMoveConfig;

    protected override void Awake()
    {
        _rig ??= GetComponent<CameraRig>();
        _levels.OnAllInited -= OnLevelLoaded;
        _levels.OnAllInited += OnLevelLoaded;
        if (_rig is null) return;
        World?.SetService(_rig);
        _rig.Follow(_player.Transform);
        _rig.Snap();
    }

    /// <summary>Creates the paused timer that nudges the tutorial on between looks.</summary>
    public void OnLevelLoaded()
    {
        _onSpawnProgress ??= OnCompletedEvent;
        _spawnProgress = _progresses.CreateProgress(this, GameParamType.Timer, _balance.DefaultBalance.TimeBeetwinMovement, looped: true, updatable: true, saved: false);
        _spawnProgress.CompletedEvent -= _onSpawnProgress;
        _spawnProgress.CompletedEvent += _onSpawnProgress;
        _spawnProgress.Pause();
    }

    public void OnCompletedEvent()
    {
        if (!_isCheck || _spawnProgress is null) return;
        _spawnProgress.Reset();
        _spawnProgress.Pause();
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.ContinueTutorial);
    }

    /// <summary>Prisoner spawning has taken over: no more nudges.</summary>
    public void StopCheckTutorial() => _isCheck = false;

    public void Follow(Transform? target, bool lookAt)
    {
        if (_rig is null) return;
        _rig.Follow(target);
        _rig.LookAt(lookAt ? target : null);
    }

    public void LookAt(Transform? target) => _rig?.LookAt(target);

    /// <summary>
    /// A camera look at <paramref name="target"/>: input off, fly there (after <paramref name="delay"/> when
    /// <paramref name="needStartDelay"/>), hold <paramref name="delay"/> seconds, and fly back. The camera
    /// frames the target from its usual offset; with <paramref name="rotate"/> it turns to face it.
    /// A look asked for while another is under way flies to the new target from where the camera is, and
    /// still returns to where the first one started.
    /// </summary>
    public void TutorialMoveTo(Transform target, float delay, bool rotate, bool needStartDelay)
    {
        if (_rig is not { } rig) return;
        var config = Config;
        var first = !_isMoving;
        _isMoving = true;
        OnLookStarted?.Invoke();
        if (first)
        {
            _playerInput.InputOff();
            _lastPosition = rig.Position;
            _lastRotation = rig.Rotation;
            _lastFOV = rig.FieldOfView;
        }
        rig.Follow(null);
        rig.LookAt(null);
        _sequence.Kill();
        _tweens.Kill(this);

        var position = target.Position + rig.FollowOffset;
        var startDelay = needStartDelay ? delay : 0f;
        _setFov ??= SetFov;
        _onMovedOut ??= OnMovedOut;
        var sequence = _tweens.Sequence().SetId(this);
        sequence.Insert(startDelay, _tweens.Float(rig.FieldOfView, config.CameraFOV, config.CameraMoveTime, _setFov).SetEase(config.Ease));
        sequence.Insert(startDelay, _tweens.Move(rig.Transform, position, config.CameraMoveTime).SetEase(config.Ease));
        if (rotate)
        {
            var direction = target.Position - position;
            if (direction.LengthSquared() > 1e-10f)
                sequence.Insert(0f, _tweens.Rotate(rig.Transform, MathUtil.LookRotation(direction, Vector3.UnitY), config.CameraMoveTime).SetEase(Ease.InBack));
        }
        sequence.AppendInterval(delay);
        sequence.OnComplete(_onMovedOut);
        _sequence = sequence;
    }

    /// <summary>A station's camera look at its look point: fly there, hold a moment, fly back. Nothing without a point.</summary>
    public void Look(Transform? target)
    {
        if (target is not null) TutorialMoveTo(target, LOOK_HOLD, true, false);
    }

    /// <summary>Flies back to where the look started, then follows the player again and gives input back.</summary>
    public void TutorialReturnCamera()
    {
        if (_rig is not { } rig) return;
        var config = Config;
        _sequence.Kill();
        _onReturned ??= OnReturned;
        var sequence = _tweens.Sequence().SetId(this);
        sequence.Append(_tweens.Float(rig.FieldOfView, _lastFOV, config.CameraMoveTime, _setFov!).SetEase(config.Ease));
        sequence.Join(_tweens.Move(rig.Transform, _lastPosition, config.CameraMoveTime).SetEase(config.Ease));
        sequence.Join(_tweens.Rotate(rig.Transform, _lastRotation, config.CameraMoveTime).SetEase(config.Ease));
        sequence.OnComplete(_onReturned);
        _sequence = sequence;
    }

    private void SetFov(float value)
    {
        if (_rig is not null) _rig.FieldOfView = value;
    }

    private void OnMovedOut()
    {
        CameraMoved?.Invoke();
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.CameraMoved);
        TutorialReturnCamera();
    }

    private void OnReturned()
    {
        _rig?.Follow(_player.Transform);
        _playerInput.InputOn();
        CameraMoved?.Invoke();
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.CameraMoved);
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.ShowedAggressive);
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.ShowedNextRoom);
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.ConvictedShowed);
        if (!_flags.Has(GameFlag.TutorialFinished) && _spawnProgress is { IsActive: false }) _spawnProgress.Play();
        _isMoving = false;
    }

    public override void OnDestroy()
    {
        _levels.OnAllInited -= OnLevelLoaded;
        _tweens.Kill(this);
    }
}
