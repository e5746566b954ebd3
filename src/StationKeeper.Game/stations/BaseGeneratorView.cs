/*
 * Runs a production point on three progress objects: a looping timer that makes items, a counter
 * that holds the stock against its limit, and a one-shot timer that paces hand-over to the player.
 * SetConfig builds them with both timers paused; Play starts production after a delay, and the
 * level-start event tries one item at once. Entering the collect zone starts the hand-over timer,
 * which is restarted after each completion until the player leaves or is full. Spawning and both
 * ways of taking an item change the counter by one, because production checks the counter and not
 * the storage.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Produces resource items up to its stock limit and hands them, one per delay, to the player standing at
/// it, or to staff that come for one.
/// </summary>
public class BaseGeneratorView : BasePointView, IGameParam, IGameProgress
{
    public const int TAKE_RESOURCES_AT = 3;

    [SerializeField] protected PointStorageView? _spawnStorage = default;
    [SerializeField] protected InteractiveView? _collectView = default;
    [SerializeField] protected GameParamType _spawnItemType = GameParamType.Res1;
    [SerializeField] protected System.Numerics.Vector3 _pbOffset = new(0f, 2f, 0f);
    [SerializeField] protected Transform? _cameraLook = default;

    [Inject] protected CollectableItemsFactory _items = null!;
    [Inject] protected PlayerView _player = null!;
    [Inject] protected GameParamFactory _params = null!;
    [Inject] protected LevelSystem _levels = null!;

    private GameProgress? _spawnItemDelay;
    private GameProgress? _capacity;
    private GameProgress? _progressTake;
    private InvokeCallback? _startProduction;
    /// <summary>
    /// Set only when the player enters with room to carry, and kept after they fill up until they
    /// leave the zone.
    /// </summary>
    private bool _playerEnter;
    private bool _configured;

    public event Action? SpawnItem;

    /// <summary>Items handed to the player so far.</summary>
    public int needCapacity;

    public GameParamType SpawnItemType => _spawnItemType;
    public PointStorageView? SpawnStorage => _spawnStorage;
    public InteractiveView? CollectZone => _collectView;
    /// <summary>
    /// Reads 0 until SetConfig has created the counter.
    /// </summary>
    public int Stock => (int)(_capacity?.CurrentValue ?? 0f);
    public int StockLimit => (int)(_capacity?.TargetValue ?? 0f);
    public GameProgress? ProductionTimer => _spawnItemDelay;
    public GameProgress? HandOverTimer => _progressTake;
    public bool ProgressBarVisible { get; private set; }
    public Transform? CameraLookPoint => _cameraLook;

    public override void SetConfig(BasePointConfig? config)
    {
        _levels.OnPlayLevel -= OnPlayLevel;
        _levels.OnPlayLevel += OnPlayLevel;
        // Without a record for the current level the set-up ends here, before the base takes its
        // configuration; on a first call _configured then stays false, so Play and the level-start
        // handler do nothing.
        var record = (_overrideConfig ? _localConfig : config)?.FindLevel(_game.Level);
        if (record is null) return;
        base.SetConfig(config);
        _params.CreateParams(this, record.Params);
        var timer = record.ValueOf(GameParamType.Timer, 1f);
        var capacity = record.ValueOf(GameParamType.Capacity, 1f);
        _spawnItemDelay = Progresses.CreateProgress(this, GameParamType.Timer, timer, looped: true, updatable: true, saved: false);
        _spawnItemDelay.SetTarget(timer);
        // Removing each handler before adding it keeps a single subscription if SetConfig runs
        // again and gets the same progress back; a doubled one would make two items per tick.
        _spawnItemDelay.CompletedEvent -= TrySpawnItem;
        _spawnItemDelay.CompletedEvent += TrySpawnItem;
        _spawnItemDelay.Reset();
        // Production waits for StartProduction, which Play schedules.
        _spawnItemDelay.Pause();
        _capacity = Progresses.CreateProgress(this, GameParamType.Capacity, capacity, looped: false, updatable: false, saved: false);
        _capacity.SetTarget(capacity);
        _capacity.Reset();
        _progressTake = Progresses.CreateProgress(this, GameParamType.TakePrisonerTimer, Balance.CollectItemDelay, looped: false, updatable: true, saved: false);
        _progressTake.SetTarget(Balance.CollectItemDelay);
        _progressTake.CompletedEvent -= OnTakeTimer;
        _progressTake.CompletedEvent += OnTakeTimer;
        _progressTake.PlayEvent -= ShowBar;
        _progressTake.PlayEvent += ShowBar;
        _progressTake.Reset();
        _progressTake.Pause();
        _collectView?.Listen(OnCollectEnter, OnCollectExit);
        _spawnStorage?.Init();
        _startProduction ??= StartProduction;
        _configured = true;
    }

    /// <summary>Level play: production starts after the balance's <c>SpawnResourceDelay</c>.</summary>
    public override void Play()
    {
        if (!_configured || _startProduction is null) return;
        InvokeSystem.StartInvoke(_startProduction, Balance.SpawnResourceDelay, false, this);
    }

    private void OnPlayLevel()
    {
        // This attempt does not wait for the start delay or the production timer, but still obeys
        // the stock limit.
        if (_configured) TrySpawnItem();
    }

    private void StartProduction() => _spawnItemDelay?.Play();

    /// <summary>One production tick: an item appears unless the stock is full or the player is taking from a non-empty stock.</summary>
    public void TrySpawnItem()
    {
        if (_capacity is null || _spawnStorage is null) return;
        if (_capacity.CurrentValue >= _capacity.TargetValue) return;
        // With 2 items left and the player taking, the tick is skipped; once the stock is 0, the
        // next tick adds one item, so the player is still supplied while standing here.
        if (_playerEnter && _capacity.CurrentValue > 0f) return;
        var item = _items.SpawnItem(_spawnStorage, _spawnItemType);
        var slot = _items.GetPosition(item, _spawnStorage, ItemStorageType.None, false);
        item.SetLocalPosition(slot);
        item.SetFuturePosition(slot);
        _capacity.Change(1f, false);
        SpawnItem?.Invoke();
    }

    private void ShowBar() => ProgressBarVisible = true;

    private void OnCollectEnter(Collider other)
    {
        // A player who arrives full is not marked as present, so production is not held back and
        // no hand-over starts.
        if (other.Layer != GameLayers.PLAYER || _player.ItemIsFull()) return;
        _playerEnter = true;
        _progressTake?.Reset();
        _progressTake?.Play();
    }

    private void OnCollectExit(Collider other)
    {
        // Fullness is not tested here, unlike on entry: a player who filled up inside must still
        // clear the presence flag, or production would stay held back while stock remains.
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = false;
        _progressTake?.Reset();
        _progressTake?.Pause();
        ProgressBarVisible = false;
        _items.CancelLastCollection();
    }

    private void OnTakeTimer()
    {
        if (_playerEnter && _spawnStorage is not null)
        {
            Animation?.SetActive(true);
            // A storage with no kind of its own counts as holding the spawned kind; this kind is
            // used only to count what the player already carries.
            var kind = _spawnStorage.ParamType == GameParamType.None ? _spawnItemType : _spawnStorage.ParamType;
            var carried = _items.GetItemCountFromPlayer(kind);
            var item = _items.GetLastItemFrom(_spawnStorage, _spawnItemType) ?? LastOf(_items.GetItemFromParent(_spawnStorage, _spawnItemType));
            // An empty stock or a full load for this kind skips the transfer but not the restart
            // below, so a waiting player gets the next item on a later round.
            if (carried < _player.Capacity && item is not null)
            {
                _items.MoveItem(ItemBehaviorType.MoveJump, item, _player, false, 0f);
                _capacity?.Change(-1f, false);
                needCapacity++;
                // Testing for equality raises this event on the third item handed over and not on
                // later ones, while the event below is raised for each item.
                if (needCapacity == TAKE_RESOURCES_AT) _events.TriggerEvent(AppEventType.Tutorial, GameEvents.TakeResources);
                _events.TriggerEvent(AppEventType.Tutorial, GameEvents.GotJudgeItem);
            }
        }
        // The timer is not looped, so each further item needs this explicit restart.
        if (_playerEnter && !_player.ItemIsFull())
        {
            _progressTake?.Reset();
            _progressTake?.Play();
        }
        else
        {
            _progressTake?.Reset();
            _progressTake?.Pause();
            ProgressBarVisible = false;
        }
    }

    private static CollectableItem? LastOf(List<CollectableItem> list)
    {
        // Searches from the end and passes over items whose Move flag is set; null means no item
        // can be taken now.
        for (var i = list.Count - 1; i >= 0; i--)
            if (!list[i].Move) return list[i];
        return null;
    }

    /// <summary>Staff take one item: the last one flies to <paramref name="storage"/>.</summary>
    public bool TryTakeItem(IStorage storage)
    {
        // False leaves the stock untouched. Success lowers the counter but not needCapacity, and
        // raises no tutorial event, since those follow only the player's own taking.
        if (_spawnStorage is null) return false;
        var item = LastOf(_items.GetItemFromParent(_spawnStorage, _spawnItemType));
        if (item is null) return false;
        _items.MoveItem(ItemBehaviorType.MoveJump, item, storage, false, 0f);
        _capacity?.Change(-1f, false);
        return true;
    }

    public void CameraLook() { }

    public override void OnDestroy()
    {
        // The level system holds a reference to this handler, so without this it would go on
        // calling a destroyed station.
        _levels.OnPlayLevel -= OnPlayLevel;
        InvokeSystem.CancelInvoke(this, true);
        Progresses.RemoveProgresses(this);
        _params.RemoveParams(this);
        base.OnDestroy();
    }
}
