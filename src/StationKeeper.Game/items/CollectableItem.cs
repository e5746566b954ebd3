using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Items;

/// <summary>
/// Something carried or lying around: a money bill or a resource item. Pooled; it always belongs to one
/// storage (<see cref="Parent"/>) and reaches its place in it with one of the <see cref="ItemBehaviorType"/>
/// flights. While it lies loose on the floor its trigger is on, and the player's pick-up collider
/// (layer <see cref="GameLayers.COLLECTOR"/>) touching it raises <see cref="OnCollected"/>.
/// </summary>
public sealed class CollectableItem : BaseView, ITriggerEnter
{
    private const float MOVE_TIME = 0.3f;
    private const float LOCAL_MOVE_TIME = 0.5f;
    private const float FADE_TIME = 1f;
    private const float STOP_DISTANCE = 0.01f;
    private const float FLOOR_HEIGHT = 0.02f;

    private static readonly Quaternion QUARTER_TURN_X = new(0.70710677f, 0f, 0f, 0.70710677f);

    [SerializeField] private VisualView? _viewConfig = default;
    [SerializeField] private ItemConfig _itemConfig = new();
    [SerializeField] private Collider? _boxCollider = default;

    private ItemConfig _currentItemConfig = new();
    private ItemBehaviorType _currentBehavior;
    private Tween _sequence;
    private bool _move;
    private bool _despawnOnMoveEnd;
    private IStorage? _from;
    private IStorage? _to;
    private int _reward = 1;
    private bool _blockDetect;
    private ItemState _state;
    private Vector3 _targetPosition;
    private float _speed;

    private Action<bool>? _onMovingChanged;
    private Action<CollectableItem, IStorage?>? _onParentChanged;
    private Action? _onFlightComplete;
    private Action? _onJumpComplete;
    private Action? _onFadeComplete;

    // The factory listens to each item it gives out: the room is made with the pooled item, at load.
    public readonly Listeners<CollectableItem> OnCollected = new(1);
    public event Action<CollectableItem, bool>? OnMoved;
    public event Action<CollectableItem>? OnStop;
    public event Action<CollectableItem>? OnAutoDestroy;

    [Inject] private PlayerView _player = null!;

    /// <summary>The player, to tell it apart from other storages.</summary>
    public PlayerView Player => _player;

    /// <summary>The storage this item belongs to.</summary>
    public IStorage? Parent
    {
        get => _parent;
        private set
        {
            var from = _parent;
            _parent = value;
            if (!ReferenceEquals(from, value)) _onParentChanged?.Invoke(this, from);
        }
    }

    private IStorage? _parent;

    /// <summary>Place in the items factory's list: items taken later have higher numbers.</summary>
    internal long ListOrder { get; set; }

    // Neighbours among the items of the same storage, in list order (kept by the factory's storage index).
    internal CollectableItem? StoragePrevious;
    internal CollectableItem? StorageNext;

    /// <summary>The item's kind: <see cref="GameParamType.Soft"/> is money.</summary>
    public GameParamType Type { get; private set; }

    /// <summary>The local position the item flies to or sits at; layouts stack on it, not on the live position.</summary>
    public Vector3 FuturePosition { get; private set; }

    /// <summary>The item's height when stacked.</summary>
    public float YScale { get; private set; }

    public ItemConfig ItemConfig => _currentItemConfig;

    /// <summary>A jump, move or arc flight is running.</summary>
    public bool Move => _move;

    /// <summary>The money value of a bill (1 after reset).</summary>
    public int Reward => _reward;

    /// <summary>Set while the item fades out; such an item is never gathered.</summary>
    public bool BlockDetect => _blockDetect;

    public bool DespawnOnMoveEnd => _despawnOnMoveEnd;

    public ItemBehaviorType CurrentBehavior => _currentBehavior;

    public ItemState State => _state;

    /// <summary>The pick-up trigger is on (the item lies loose and can be collected).</summary>
    public bool ColliderEnabled => _boxCollider is not null && _boxCollider.Enabled;

    public VisualView? View => _viewConfig;

    public bool IsMoney => Type == GameParamType.Soft;

    private TweenManager? Tweens => World?.GetService<TweenManager>();

    protected override void Awake()
    {
        _onFlightComplete = OnFlightComplete;
        _onJumpComplete = OnJumpComplete;
        _onFadeComplete = OnFadeComplete;
        _viewConfig ??= GetComponentInChildren<VisualView>(true);
        _boxCollider ??= GetComponent<Collider>();
    }

    public override void Reset(params object[] args)
    {
        if (args.Length < 3) return;
        Reset((IStorage?)args[0], (ItemBehaviorType)args[1], (GameParamType)args[2]);
    }

    /// <summary>Re-initialises a pooled item for a new life in <paramref name="parent"/> as kind <paramref name="type"/>.</summary>
    public void Reset(IStorage? parent, ItemBehaviorType behavior, GameParamType type)
    {
        _blockDetect = false;
        _despawnOnMoveEnd = false;
        _move = false;
        SetState(ItemState.None);
        Transform.LocalScale = Vector3.One;
        FuturePosition = Vector3.Zero;
        VisualConfig? config = null;
        if (_viewConfig is not null)
        {
            _viewConfig.Init();
            _viewConfig.Show(type);
            _viewConfig.Transform.LocalPosition = Vector3.Zero;
            config = _viewConfig.CurrentConfig;
        }
        _currentItemConfig = config is { OverrideItemConfig: true } ? config.ItemConfig : _itemConfig;
        YScale = config?.YScale ?? 0f;
        if (config?.Object is { } look)
        {
            look.Transform.LocalScale = config.Scale;
            look.Transform.LocalRotation = type switch
            {
                GameParamType.Res2 or GameParamType.Res5 => QUARTER_TURN_X,
                GameParamType.Res4 => MathUtil.FromEuler(-90f, -180f, 0f),
                _ => Quaternion.Identity,
            };
        }
        Parent = parent;
        _currentBehavior = behavior;
        Type = type;
        EnableCollider(false);
        PlayBehavior(behavior, Vector3.Zero, 0f);
        _reward = 1;
    }

    /// <summary>Starts one of the behaviours; the flights first set <see cref="FuturePosition"/> to <paramref name="pos"/>.</summary>
    public void PlayBehavior(ItemBehaviorType behaviorType, Vector3 pos, float delay)
    {
        if (_currentBehavior != ItemBehaviorType.None) KillSequence();
        _currentBehavior = behaviorType;
        switch (behaviorType)
        {
            case ItemBehaviorType.Jump:
                PlayJump();
                break;
            case ItemBehaviorType.LocalMove:
                FuturePosition = pos;
                PlayLocalMove(pos, delay);
                break;
            case ItemBehaviorType.Move:
                FuturePosition = pos;
                PlayMove(pos, delay);
                break;
            case ItemBehaviorType.MoveJump:
                FuturePosition = pos;
                PlayMoveJump(pos, delay);
                break;
            case ItemBehaviorType.Scale:
                Transform.LocalRotation = Quaternion.Identity;
                break;
        }
    }

    private void PlayJump()
    {
        KillSequence();
        _move = true;
        var target = Parent?.Transform.Position ?? Transform.Position;
        Transform.Position = target;
        var range = _itemConfig.DropRange;
        var dx = Random.Range(-range, range);
        var dz = Random.Range(-range, range);
        var yaw = Random.Range(0, 360);
        var tweens = Tweens;
        if (tweens is null)
        {
            Transform.Position = new Vector3(target.X + dx, FLOOR_HEIGHT, target.Z + dz);
            OnJumpComplete();
            return;
        }
        var time = _itemConfig.JumpTime;
        _sequence = tweens.Sequence()
            .Append(tweens.Jump(Transform, new Vector3(target.X + dx, FLOOR_HEIGHT, target.Z + dz), _itemConfig.JumpForce, 1, time))
            .Join(tweens.Rotate(Transform, new Vector3(0f, yaw, 0f), time))
            .OnComplete(_onJumpComplete);
    }

    private void PlayMoveJump(Vector3 pos, float delay)
    {
        KillSequence();
        _move = true;
        Transform.LocalEulerAngles = new Vector3(0f, Random.Range(-360, 360), 0f);
        var tweens = Tweens;
        if (tweens is null)
        {
            Transform.LocalPosition = pos;
            OnFlightComplete();
            return;
        }
        var time = _currentItemConfig.JumpTime;
        _sequence = tweens.Sequence()
            .Append(tweens.LocalJump(Transform, pos, _currentItemConfig.JumpForce, 1, time).SetEase(Ease.Linear))
            .Join(tweens.LocalRotate(Transform, Quaternion.Identity, time))
            .SetDelay(delay)
            .OnComplete(_onFlightComplete);
    }

    private void PlayMove(Vector3 pos, float delay)
    {
        KillSequence();
        _move = true;
        var tweens = Tweens;
        if (tweens is null)
        {
            Transform.Position = pos;
            OnFlightComplete();
            return;
        }
        _sequence = tweens.Move(Transform, pos, MOVE_TIME).SetEase(Ease.Linear).SetDelay(delay).OnComplete(_onFlightComplete);
    }

    private void PlayLocalMove(Vector3 pos, float delay)
    {
        KillSequence();
        var tweens = Tweens;
        if (tweens is null)
        {
            Transform.LocalPosition = pos;
            OnFlightComplete();
            return;
        }
        _sequence = tweens.LocalMove(Transform, pos, LOCAL_MOVE_TIME).SetEase(Ease.Linear).SetDelay(delay).OnComplete(_onFlightComplete);
    }

    private void OnJumpComplete()
    {
        _sequence = default;
        EnableCollider(true);
        _move = false;
        OnMoved?.Invoke(this, _despawnOnMoveEnd);
        _currentBehavior = ItemBehaviorType.None;
    }

    private void OnFlightComplete()
    {
        _sequence = default;
        Transform.LocalRotation = Quaternion.Identity;
        _move = false;
        OnMoved?.Invoke(this, _despawnOnMoveEnd);
        _currentBehavior = ItemBehaviorType.None;
    }

    private void KillSequence()
    {
        if (!_sequence.IsActive) return;
        var sequence = _sequence;
        _sequence = default;
        sequence.Kill();
    }

    /// <summary>Sets <see cref="Parent"/> and re-parents the transform: money on the player goes under its money container.</summary>
    public void SetItemParent(IStorage? parent)
    {
        if (parent is null) return;
        Parent = parent;
        var money = _viewConfig?.CurrentConfig?.ParamType == GameParamType.Soft || (_viewConfig?.CurrentConfig is null && IsMoney);
        var container = money && IsPlayer(parent) ? parent.ItemsMoneyContainer : parent.ItemsContainer;
        Transform.SetParent(container ?? parent.Transform, true);
    }

    public bool IsPlayer(IStorage? storage) => storage is not null && Player is not null && ReferenceEquals(storage, Player);

    public void EnableCollider(bool flag)
    {
        if (_boxCollider is not null) _boxCollider.Enabled = flag;
    }

    public void SetDespawn(bool flag) => _despawnOnMoveEnd = flag;

    public void SetTransition(IStorage? from, IStorage? to)
    {
        _from = from;
        _to = to;
    }

    public (IStorage? From, IStorage? To) GetTransition() => (_from, _to);

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetLocalPosition(Vector3 position) => Transform.LocalPosition = position;

    public void SetFuturePosition(Vector3 position) => FuturePosition = position;

    public void IncreaseReward(int value)
    {
        if (value > 0) _reward += value;
    }

    public void ClearReward() => _reward = 0;

    /// <summary>Fades the item out over a second, then raises <see cref="OnAutoDestroy"/>.</summary>
    public void AutoDestroy()
    {
        _blockDetect = true;
        EnableCollider(false);
        var tweens = Tweens;
        if (tweens is null || _viewConfig is null)
        {
            OnFadeComplete();
            return;
        }
        KillSequence();
        _sequence = tweens.Fade(_viewConfig, 0f, FADE_TIME).OnComplete(_onFadeComplete);
    }

    private void OnFadeComplete()
    {
        _sequence = default;
        OnAutoDestroy?.Invoke(this);
    }

    /// <summary>The straight-line mover, advanced by the item factory each frame.</summary>
    public void Tick(float deltaTime)
    {
        if (_state != ItemState.Move) return;
        var position = Transform.Position;
        var next = MathUtil.MoveTowards(position, _targetPosition, _speed * deltaTime);
        Transform.Position = next;
        if (Vector3.Distance(next, _targetPosition) < STOP_DISTANCE) Stop();
    }

    /// <summary>Starts the straight-line mover toward a world position at <paramref name="speed"/> units per second.</summary>
    public void MoveTo(Vector3 target, float speed)
    {
        _targetPosition = target;
        _speed = speed;
        SetState(ItemState.Move);
    }

    /// <summary>Tells <paramref name="onMovingChanged"/> whenever the straight-line mover starts (true) or ends (false).</summary>
    internal void ListenMoving(Action<bool> onMovingChanged) => _onMovingChanged = onMovingChanged;

    /// <summary>Told after <see cref="Parent"/> changed, with the storage it left.</summary>
    internal void ListenParent(Action<CollectableItem, IStorage?> onParentChanged) => _onParentChanged = onParentChanged;

    private void SetState(ItemState state)
    {
        var was = _state == ItemState.Move;
        _state = state;
        var now = state == ItemState.Move;
        if (was != now) _onMovingChanged?.Invoke(now);
    }

    public void Stop()
    {
        SetState(ItemState.Stop);
        OnStop?.Invoke(this);
    }

    /// <summary>Stops every flight and drops the item's listeners (before it goes back to the pool).</summary>
    public void ClearForPool()
    {
        KillSequence();
        _move = false;
        SetState(ItemState.None);
        _currentBehavior = ItemBehaviorType.None;
        EnableCollider(false);
        OnCollected.Clear();
        OnMoved = null;
        OnStop = null;
        OnAutoDestroy = null;
        _from = null;
        _to = null;
        Parent = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Layer != GameLayers.COLLECTOR || !ColliderEnabled || _blockDetect) return;
        EnableCollider(false);
        OnCollected.Invoke(this);
    }
}
