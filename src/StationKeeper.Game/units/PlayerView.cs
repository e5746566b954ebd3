using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Units;

/// <summary>
/// The player's character: walks where the joystick points (<see cref="MoveUnit"/>), carries items (it is
/// a storage: resources stack on its back, money flies to its money point), escorts prisoners, and owns
/// the capacity, pick-up range and speed parameters that upgrades and boosts change. Raises
/// <see cref="OnPlayerStop"/> on every movement update without input, so stations can wait for it to
/// stand still.
/// </summary>
public sealed class PlayerView : BaseUnitView, IStorage, IAnimationEventsListener, ITickableSystem, IInvoke, IUnitOwner, IPrisonerOwner
{
    private const float ANIMATOR_TWEEN_TIME = 0.25f;
    private const float ZERO_DIRECTION = 1e-10f;
    private const float MAX_DIRECTION = 2f;
    private const float MIN_FACING_SPEED = 0.01f;

    [SerializeField] private Transform? _collectPoint = default;
    [SerializeField] private Transform? _moneyStorage = default;
    [SerializeField] private GameObject? _visual = default;
    [SerializeField] private Collider? _collectCollider = default;
    [SerializeField] private ParticleBurst? _getMoneyParticle = default;
    [SerializeField] private GameObject? _weapon = default;
    [SerializeField] private GameObject? _boostSpeedVFX = default;
    [SerializeField] private KinematicBody? _rigidbody = default;
    [SerializeField] private AnimationEventsSender? _animationEventsSender = default;
    [SerializeField] private ItemStorageType _storageType = ItemStorageType.Tower;
    [SerializeField] private int _columns = 1;
    [SerializeField] private int _rows = 1;

    // The factories are taken from the container when a level loads, not injected: they are created after
    // the player (the unit factory's pool builds units that need the station registry, which needs the save
    // system, which needs the staff system, which needs the unit factory).
    [Inject] private DiContainer _container = null!;
    private LevelSystem _levels = null!;
    private CollectableItemsFactory? _items;
    private UnitFactory? _units;
    private BoostSystem? _boosts;
    private Action<Boost>? _onBoostChanged;

    private GameParam? _criminalCapacity;
    private GameParam? _itemCapacity;
    private GameParam? _playerSpeed;
    private Vector2 _directionClamped;
    private Vector3 _currentSpeed;
    private Vector3 _rotation;
    private Vector3 _facedSpeed;
    private Quaternion _facing;
    private bool _hasFacing;
    private readonly Vector2 _deltaPosition = Vector2.Zero;
    private float _lastMoveValue;
    private float _lastHandValue;
    private int _itemCount;
    private float _speedBoostFactor = 1f;
    private bool _speedBoostActive;
    private Transform? _transform;
    private Action<CollectableItem, IStorage?, IStorage?>? _onStartTransaction;
    private Action<CollectableItem, IStorage?, IStorage?>? _onEndTransaction;

    /// <summary>Set by stations while the player stands in their zone.</summary>
    public bool IsPlayerEnter { get; set; }

    /// <summary>Raised on every movement update without joystick input.</summary>
    public event Action? OnPlayerStop;

    public GameParam? PlayerSpeed { get; private set; }

    /// <summary>The item capacity in force.</summary>
    public float Capacity { get; private set; }

    /// <summary>The speed in use (the base speed times an active speed boost).</summary>
    public float MoveSpeed { get; private set; }

    public UnitOwnerType UnitOwnerType => UnitOwnerType.Policeman;

    float IPrisonerOwner.MoveSpeed => MoveSpeed;

    /// <summary>Non-money items held, counted from transfers (drives the carrying pose).</summary>
    public int ItemCount => _itemCount;

    /// <summary>How often the collected-money effect played.</summary>
    public int MoneyParticleCount { get; private set; }

    public KinematicBody? Body => _rigidbody;

    public Vector2 DirectionClamped => _directionClamped;

    public Collider? CollectCollider => _collectCollider;

    // ---- IStorage ----

    public ItemStorageType StorageType { get; set; } = ItemStorageType.Tower;

    Transform IStorage.Transform
    {
        get => _transform ?? Transform;
        set => _transform = value;
    }

    public Transform? ItemsContainer
    {
        get => _collectPoint ?? Transform;
        set { }
    }

    public Transform? ItemsMoneyContainer
    {
        get => _moneyStorage ?? _collectPoint ?? Transform;
        set { }
    }

    public int Columns { get => _columns; set => _columns = value; }

    public int Rows { get => _rows; set => _rows = value; }

    // ---- set-up ----

    /// <summary>Hooks the player to the level's life cycle and finds its body, animation-event sender and storage settings.</summary>
    [Inject]
    public void Construct(LevelSystem levels)
    {
        _levels = levels;
        levels.OnLoadedLevel += OnLoaded;
        levels.OnDestroyLevel += OnDestroy;
        _animationEventsSender ??= GameObject.GetComponentInChildren<AnimationEventsSender>(true);
        _animationEventsSender?.AssignListener(this);
        _rigidbody ??= GameObject.GetComponentInChildren<KinematicBody>(true);
        StorageType = _storageType;
        _transform = Transform;
    }

    /// <summary>Makes the player playable on the loaded level.</summary>
    public void OnLoaded()
    {
        var balance = Balance.DefaultBalance;
        UnitConfig = balance?.GetUnit(UnitType.Player);
        _units = _container.Resolve<UnitFactory>();
        AttachItems(_container.Resolve<CollectableItemsFactory>());
        // Items and bills the player carries are children of its containers: room for the whole item pool.
        var items = _container.Resolve<ComponentPool<CollectableItem>>().InitialSize;
        ItemsContainer?.EnsureChildCapacity(items);
        ItemsMoneyContainer?.EnsureChildCapacity(items);
        AttachBoosts(_container.Resolve<BoostSystem>());
        CreateParameters();
        Init();
        FillParam();
        ApplyAllParamValue();
        CameraRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (balance?.YRotation ?? 0f) * MathF.PI / 180f);
        var spawn = _levels.CurrentLevel?.PlayerSpawnPoint;
        if (spawn is not null)
        {
            Transform.Position = spawn.Position;
            Transform.Rotation = spawn.Rotation;
        }
        MoveSpeed = PlayerSpeed?.Value ?? 0f;
    }

    /// <summary>Listens to the item factory's transfers (the carrying pose follows them).</summary>
    public void AttachItems(CollectableItemsFactory items)
    {
        DetachItems();
        _items = items;
        _onStartTransaction ??= OnStartTransaction;
        _onEndTransaction ??= OnEndTransaction;
        items.OnStartTransactionFromTo += _onStartTransaction;
        items.OnEndTransactionFromTo.Add(_onEndTransaction);
    }

    private void DetachItems()
    {
        if (_items is null) return;
        _items.OnStartTransactionFromTo -= _onStartTransaction;
        _items.OnEndTransactionFromTo.Remove(_onEndTransaction);
        _items = null;
    }

    public void FillParam()
    {
        _criminalCapacity = Params.GetParam(this, GameParamType.CriminalCapacity);
        _itemCapacity = Params.GetParam(this, GameParamType.ItemCapacity);
        _playerSpeed = Params.GetParam(this, GameParamType.PlayerSpeed);
        PlayerSpeed = _playerSpeed;
    }

    public void ApplyAllParamValue()
    {
        ApplyNewParamValue(GameParamType.CriminalCapacity);
        ApplyNewParamValue(GameParamType.ItemCapacity);
        ApplyNewParamValue(GameParamType.CollectRange);
        ApplyNewParamValue(GameParamType.PlayerSpeed);
    }

    public void ApplyNewParamValue(GameParamType type)
    {
        var param = Params.GetParam(this, type);
        if (param is null) return;
        switch (type)
        {
            case GameParamType.CollectRange:
                switch (_collectCollider)
                {
                    case CapsuleCollider capsule:
                        capsule.Radius = param.Value;
                        break;
                    case SphereCollider sphere:
                        sphere.Radius = param.Value;
                        break;
                }
                break;
            case GameParamType.PlayerSpeed:
                PlayerSpeed = param;
                _playerSpeed = param;
                MoveSpeed = param.Value;
                break;
            case GameParamType.ItemCapacity:
                Capacity = param.Value;
                break;
        }
    }

    /// <summary>Sets one of the player's parameters (upgrades) and applies it; a kind the player does not own is ignored.</summary>
    public void ChangeParamValue(GameParamType type, float value)
    {
        var param = Params.GetParam(this, type);
        if (param is null) return;
        param.SetValue(value, true);
        ApplyNewParamValue(type);
    }

    /// <summary>Carried non-money items have reached the item capacity.</summary>
    public bool ItemIsFull()
    {
        var count = _items?.GetPlayerResourceCount() ?? _itemCount;
        return count >= (_itemCapacity?.Value ?? 0f);
    }

    /// <summary>Escorted units have reached the criminal capacity.</summary>
    public bool CriminalIsFull()
    {
        var count = _units?.CountUnitsByOwner(this) ?? 0;
        return count >= (_criminalCapacity?.Value ?? 0f);
    }

    /// <summary>A speed boost changed: the speed in use is the base speed times the factor while it runs.</summary>
    public void BoostStateChanged(float factor, bool active)
    {
        _speedBoostActive = active;
        _speedBoostFactor = active ? factor : 1f;
        MoveSpeed = (PlayerSpeed?.Value ?? 0f) * _speedBoostFactor;
        _boostSpeedVFX?.SetActive(active);
    }

    public bool SpeedBoostActive => _speedBoostActive;

    /// <summary>Follows the speed boost: its factor applies while it runs.</summary>
    public void AttachBoosts(BoostSystem boosts)
    {
        _onBoostChanged ??= OnBoostChanged;
        if (_boosts is not null) _boosts.BoostStateChangedEvent.Remove(_onBoostChanged);
        _boosts = boosts;
        boosts.BoostStateChangedEvent.Add(_onBoostChanged);
    }

    private void OnBoostChanged(Boost boost)
    {
        if (boost.Config.Placement != AdPlacement.BoostSpeedUp || _boosts is null) return;
        BoostStateChanged(_boosts.GetBoostValue(GameParamType.PlayerSpeed), boost.IsActive);
    }

    // ---- movement ----

    /// <summary>Walks in <paramref name="direction"/> (joystick space) or stands still for a zero direction.</summary>
    public void MoveUnit(Vector2 direction)
    {
        var idle = direction.LengthSquared() < ZERO_DIRECTION;
        Move(idle ? _deltaPosition : direction);
        SetState(idle ? UnitState.Idle : UnitState.Moving, 0f);
    }

    public void Move(Vector2 direction)
    {
        if (direction.LengthSquared() < ZERO_DIRECTION)
        {
            ChangeAnimatorFloat(AnimationFloat.MoveSpeed, 0f);
            SetVelocity(Vector3.Zero);
            OnPlayerStop?.Invoke();
            return;
        }
        var length = direction.Length();
        if (length > MAX_DIRECTION) direction *= MAX_DIRECTION / length;
        direction = Vector2.Clamp(direction, new Vector2(-MAX_DIRECTION), new Vector2(MAX_DIRECTION));
        _directionClamped = direction;
        _currentSpeed = Vector3.Transform(new Vector3(direction.X, 0f, direction.Y), CameraRotation);
        SetVelocity(new Vector3(_currentSpeed.X * MoveSpeed, 0f, _currentSpeed.Z * MoveSpeed));
        ChangeAnimatorFloat(AnimationFloat.MoveSpeed, 1f);
    }

    public void Stop()
    {
        SetState(UnitState.Idle, 0f);
        SetVelocity(Vector3.Zero);
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (_rigidbody is not null) _rigidbody.Velocity = velocity;
    }

    public override void Tick(float deltaTime)
    {
        if (State == UnitState.Moving) Rotate();
    }

    /// <summary>Faces the walking direction: yaw only.</summary>
    public void Rotate()
    {
        if (_currentSpeed.Length() <= MIN_FACING_SPEED) return;
        // The facing depends on the walking direction alone: kept until the direction changes.
        if (!_hasFacing || !_currentSpeed.SameBits(_facedSpeed))
        {
            var look = MathUtil.ToEuler(MathUtil.LookRotation(_currentSpeed, Vector3.UnitY));
            _rotation = new Vector3(0f, look.Y, 0f);
            _facing = MathUtil.FromEuler(_rotation);
            _facedSpeed = _currentSpeed;
            _hasFacing = true;
        }
        Transform.Rotation = _facing;
    }

    /// <summary>Tweens "Hand" or "Speed" to <paramref name="value"/> when it differs from the last value sent.</summary>
    public void ChangeAnimatorFloat(AnimationFloat kind, float value)
    {
        switch (kind)
        {
            case AnimationFloat.Hand:
                if (_lastHandValue == value) return;
                _lastHandValue = value;
                break;
            case AnimationFloat.MoveSpeed:
                if (_lastMoveValue == value) return;
                _lastMoveValue = value;
                break;
            default:
                return;
        }
        SmoothSetAnimatorFloat(kind, value, ANIMATOR_TWEEN_TIME);
    }

    private void OnStartTransaction(CollectableItem item, IStorage? from, IStorage? to)
    {
        if (item.IsMoney) return;
        if (ReferenceEquals(from, this)) _itemCount--;
        UpdateHand();
    }

    private void OnEndTransaction(CollectableItem item, IStorage? from, IStorage? to)
    {
        if (item.IsMoney) return;
        if (ReferenceEquals(to, this)) _itemCount++;
        UpdateHand();
    }

    private void UpdateHand() => ChangeAnimatorFloat(AnimationFloat.Hand, _itemCount > 0 ? 1f : 0f);

    // ---- presentation ----

    public void PlayGetMoneyParticle()
    {
        MoneyParticleCount++;
        _getMoneyParticle?.Play();
    }

    public void ActivateVisual() => _visual?.SetActive(true);

    public void DeactivateVisual() => _visual?.SetActive(false);

    public void EnableWeapon(bool flag) => _weapon?.SetActive(flag);

    public void SetIsPlayerEnterFlag(bool flag) => IsPlayerEnter = flag;

    public void ExecuteEvent(AnimationEventType eventType) { }

    public override void OnDestroy()
    {
        DetachItems();
        if (_boosts is not null && _onBoostChanged is not null) _boosts.BoostStateChangedEvent.Remove(_onBoostChanged);
        _boosts = null;
        base.OnDestroy();
    }
}
