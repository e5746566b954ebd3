using System.Numerics;
using System.Runtime.CompilerServices;
using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>
/// Base of every walking character: its animator floats ("Speed" and "Hand") and layer weights, its
/// per-unit game parameters from its <see cref="UnitConfig"/>, and the pose that goes with each logical
/// <see cref="UnitState"/>. The pose is read by the character's visual each frame.
/// </summary>
public abstract class BaseUnitView : BaseView, IGameParam, IGameProgress
{
    public const string ANIMATION_SPEED = "Speed";
    public const string HAND = "Hand";
    private const int LAYER_COUNT = 4;

    [SerializeField] protected PointStorageView? _storage = default;

    [Inject] protected GameBalanceConfigs Balance = null!;
    [Inject] protected GameParamFactory Params = null!;
    [Inject] protected GameProgressFactory Progresses = null!;
    [Inject] protected UIFactory UIFactory = null!;

    private static readonly int SpeedHash = Animator.StringToHash(ANIMATION_SPEED);
    private static readonly int HandHash = Animator.StringToHash(HAND);

    private float _animSpeed;
    private float _animHand;
    private readonly float[] _layerWeights = new float[LAYER_COUNT];
    private Tween _speedTween;
    private Tween _handTween;
    private readonly Tween[] _layerTweens = new Tween[LAYER_COUNT];
    // Made with the unit (at load for pooled units): a first eased change of a parameter makes nothing.
    private readonly Action<float> _setSpeed;
    private readonly Action<float> _setHand;

    /// <summary>The character's animator (found among the children when not set); its "Speed" and "Hand" floats pose the body.</summary>
    public Animator? Animator;

    /// <summary>Rotation that turns joystick directions into world directions.</summary>
    public Quaternion CameraRotation;

    /// <summary>The unit's own speed parameter, when its configuration has one.</summary>
    public GameParam? Speed;

    public UnitConfig? UnitConfig;

    public UnitState State { get; protected set; } = UnitState.Idle;

    public EmotionState EmojiState { get; protected set; }

    /// <summary>Raised when the unit gives up its place (it leaves or moves on).</summary>
    // Room for its usual listeners from the start (a pooled unit's list is made at load).
    public readonly Listeners<BaseUnitView> OnReplace = new(4);

    public PointStorageView? Storage => _storage;

    protected TweenManager? Tweens => World?.GetService<TweenManager>();

    protected BaseUnitView()
    {
        _setSpeed = v => AnimSpeed = v;
        _setHand = v => AnimHand = v;
    }

    protected override void Awake()
    {
        Animator ??= GameObject.GetComponentInChildren<Animator>(true);
        for (var i = 0; i < LAYER_COUNT; i++) _layerWeights[i] = Animator is { } a && i < a.LayerCount ? a.GetLayerWeight(i) : 1f;
    }

    private float AnimSpeed
    {
        get => _animSpeed;
        set
        {
            _animSpeed = value;
            Animator?.SetFloat(SpeedHash, value);
        }
    }

    private float AnimHand
    {
        get => _animHand;
        set
        {
            _animHand = value;
            Animator?.SetFloat(HandHash, value);
        }
    }

    private void SetWeight(int layer, float weight)
    {
        _layerWeights[layer] = weight;
        if (Animator is null) return;
        while (Animator.LayerCount <= layer) Animator.LayerWeights.Add(1f);
        Animator.SetLayerWeight(layer, weight);
    }

    public override void Init()
    {
        CreateParameters();
        base.Init();
    }

    /// <summary>One saved parameter per entry of the configuration, unless the unit already owns one of that kind.</summary>
    public void CreateParameters()
    {
        if (UnitConfig is null) return;
        var list = UnitConfig.ParamConfigs;
        for (var i = 0; i < list.Count; i++)
        {
            var config = list[i];
            if (Params.GetParam(this, config.ParamType) is not null) continue;
            Params.CreateParam(this, config.ParamType, config.BaseValue, true);
        }
        Speed = Params.GetParam(this, GameParamType.Speed);
    }

    protected void RaiseReplace() => OnReplace.Invoke(this);

    // ---- animator ----

    public void SetAnimatorFloat(AnimationFloat kind, float value)
    {
        switch (kind)
        {
            case AnimationFloat.MoveSpeed:
                _speedTween.Kill();
                AnimSpeed = value;
                break;
            case AnimationFloat.Hand:
                _handTween.Kill();
                AnimHand = value;
                break;
        }
    }

    public float GetAnimatorFloat(AnimationFloat kind) => kind switch
    {
        AnimationFloat.MoveSpeed => _animSpeed,
        AnimationFloat.Hand => _animHand,
        _ => 0f,
    };

    /// <summary>The animator float by its parameter name ("Speed" or "Hand"); 0 for any other.</summary>
    public float GetAnimatorFloat(string name) => name switch
    {
        ANIMATION_SPEED => _animSpeed,
        HAND => _animHand,
        _ => 0f,
    };

    /// <summary>Tweens "Speed" or "Hand" from its current value to <paramref name="value"/> over <paramref name="time"/> seconds.</summary>
    public void SmoothSetAnimatorFloat(AnimationFloat kind, float value, float time)
    {
        var tweens = Tweens;
        if (tweens is null || time <= 0f)
        {
            SetAnimatorFloat(kind, value);
            return;
        }
        switch (kind)
        {
            case AnimationFloat.MoveSpeed:
                _speedTween.Kill();
                _speedTween = tweens.Float(_animSpeed, value, time, _setSpeed).SetEase(Ease.Linear);
                break;
            case AnimationFloat.Hand:
                _handTween.Kill();
                _handTween = tweens.Float(_animHand, value, time, _setHand).SetEase(Ease.Linear);
                break;
        }
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer >= LAYER_COUNT) return;
        _layerTweens[layer].Kill();
        SetWeight(layer, weight);
    }

    public void SetLayerWeight(int layer, float weight, float time)
    {
        if ((uint)layer >= LAYER_COUNT) return;
        var tweens = Tweens;
        if (tweens is null || time <= 0f)
        {
            SetLayerWeight(layer, weight);
            return;
        }
        _layerTweens[layer].Kill();
        var index = layer;
        _layerTweens[layer] = tweens.Float(_layerWeights[layer], weight, time, v => SetWeight(index, v)).SetEase(Ease.Linear);
    }

    public float GetLayerWeight(int layer) => (uint)layer < LAYER_COUNT ? _layerWeights[layer] : 0f;

    // ---- state ----

    public virtual void Tick(float deltaTime) { }

    /// <summary>Switches the logical state and sets the pose that goes with it.</summary>
    public virtual void SetState(UnitState state, float value)
    {
        if (state == State) return;
        State = state;
        switch (state)
        {
            case UnitState.Idle:
                SetAnimatorFloat(AnimationFloat.MoveSpeed, value);
                break;
            case UnitState.Waiting or UnitState.VisitorSeat or UnitState.WaitingCop:
                SetAnimatorFloat(AnimationFloat.MoveSpeed, 0.9f);
                break;
            case UnitState.Aggressive:
                SetPoseOnBaseLayer(1.4f);
                break;
            case UnitState.Lie:
                SetPoseOnBaseLayer(1.6f);
                break;
            case UnitState.PushUp:
                SetPoseOnBaseLayer(1.8f);
                break;
            case UnitState.Cry:
                SetPoseOnBaseLayer(2.0f);
                break;
            default:
                SetAnimatorFloat(AnimationFloat.MoveSpeed, value == 0f ? 0.2f : value);
                break;
        }
    }

    private void SetPoseOnBaseLayer(float speed)
    {
        SetAnimatorFloat(AnimationFloat.MoveSpeed, speed);
        SetLayerWeight(1, 0f);
    }

    public virtual void MoveTo(IAIUnitPoint point) { }

    /// <summary>Records the unit's emotion; a shown emotion with a given bubble appears in it as the emoji named like the state.</summary>
    public void SetEmojiState(EmotionState state, Bubble? bubble)
    {
        if (state == EmojiState) return;
        EmojiState = state;
        if (state == EmotionState.None || bubble is null) return;
        bubble.ShowEmoji(state);
    }

    /// <summary>Turns the unit toward a steering target by the fraction speed × dt of the way.</summary>
    public void ExtraRotationTowards(Vector3 steeringTarget, float speed, float deltaTime) =>
        TurnAlong(steeringTarget - Transform.Position, speed, deltaTime);

    /// <summary>Turns the unit toward <paramref name="direction"/> by the fraction speed × dt of the way.</summary>
    // Kept out of line: inlined, its quaternion and vector temporaries crowded the callers' frame code (a unit's and a
    // staff member's tick), and those ticks ran 4-7 % slower. The arithmetic is the same either way.
    [MethodImpl(MethodImplOptions.NoInlining)]
    protected void TurnAlong(Vector3 direction, float speed, float deltaTime)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(speed * deltaTime, 0f, 1f));
    }
}
