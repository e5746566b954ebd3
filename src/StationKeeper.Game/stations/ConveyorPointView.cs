/*
 * Runs a small production line between two player zones. Entering the input zone schedules
 * PutInput, which moves one item from the player into the input storage and then schedules
 * PlayProduction. That takes the last stored item and passes two events to ExecuteEvent, which
 * removes the input and spawns a product bound for the output storage. When the cycle timer
 * completes it calls PlayProduction again, so a stocked input is worked off without a new entry.
 * SetConfig must run first, since it creates the timer, the deferred callbacks and the zone
 * handlers.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Turns input items into output items one at a time: the player drops an item at the input, the belt
/// runs a cycle, and the product slides into the output storage for the player to sweep up.
/// </summary>
public sealed class ConveyorPointView : BasePointView, IAnimationEventsListener, IGameProgress
{
    public const float SLIDE_TIME = 0.1f;
    public const float PRODUCTION_DELAY = 1f;

    [SerializeField] private InteractiveView? _inputPoint = default;
    [SerializeField] private InteractiveView? _outputPoint = default;
    [SerializeField] private PointStorageView? _inputStorage = default;
    [SerializeField] private PointStorageView? _outputStorage = default;
    [SerializeField] private Transform? _outputSpawnPoint = default;
    [SerializeField] private Transform? _outputTransitPoint = default;
    [SerializeField] private GameObject? _conveyorAnimation = default;
    [Inject] private CollectableItemsFactory _items = null!;

    private GameProgress? _cycle;
    private float _count;
    /// <summary>
    /// Held only from the moment PlayProduction takes an item until the start event removes it;
    /// while it is set, no second item is taken.
    /// </summary>
    private CollectableItem? _currentItem;
    private bool _inputEnter;
    private bool _outputEnter;
    private InvokeCallback? _putInput;
    private InvokeCallback? _playProduction;
    private InvokeCallback? _sweepOutput;

    public float Count => _count;
    public GameProgress? Cycle => _cycle;

    public override void SetConfig(BasePointConfig? config)
    {
        _inputStorage?.Init();
        _outputStorage?.Init();
        GameObject.GetComponentInChildren<AnimationEventsSender>(true)?.AssignListener(this);
        var source = _overrideConfig ? _localConfig : config;
        var timer = source?.GetParam(0, GameParamType.Timer).BaseValue ?? 1f;
        // Without a config the timer and the count both fall back to 1. A fractional count is cut
        // toward zero, so 2.9 becomes 2.
        _count = MathF.Truncate(source?.GetParam(0, GameParamType.Res2).BaseValue ?? 1f);
        _cycle = Progresses.CreateProgress(this, GameParamType.Timer, timer, looped: false, updatable: true, saved: false);
        _cycle.SetTarget(timer);
        // Removing before adding keeps a single subscription if a repeated SetConfig gets the same
        // timer back.
        _cycle.CompletedEvent -= PlayProduction;
        _cycle.CompletedEvent += PlayProduction;
        _cycle.Reset();
        // PlayProduction refuses to start while the timer is active, so one left running here
        // would hold back the first item.
        _cycle.Pause();
        _putInput ??= PutInput;
        _playProduction ??= PlayProduction;
        _sweepOutput ??= SweepOutput;
        OpenZone(_inputPoint, OnInputEnter, OnInputExit);
        OpenZone(_outputPoint, OnOutputEnter, OnOutputExit);
        base.SetConfig(config);
    }

    private static void OpenZone(InteractiveView? zone, Action<Collider> enter, Action<Collider> exit)
    {
        if (zone is null) return;
        zone.GameObject.SetActive(true);
        zone.Listen(enter, exit);
    }

    private void OnInputEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _inputEnter = true;
        // Leaving the zone does not cancel this call. PutInput reads the flag once the delay is
        // over, so a player who has walked out by then drops nothing.
        InvokeSystem.StartInvoke(_putInput!, Balance.CollectDelay, false, this);
    }

    private void OnInputExit(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) _inputEnter = false;
    }

    private void OnOutputEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _outputEnter = true;
        InvokeSystem.StartInvoke(_sweepOutput!, Balance.CollectDelay, false, this);
    }

    private void OnOutputExit(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) _outputEnter = false;
    }

    private void PutInput()
    {
        if (!_inputEnter || _inputStorage is null) return;
        _items.MoveItemsFromPlayerToPoint(_inputStorage, _inputStorage.ParamType, 1, false, false);
        // Scheduled whether or not an item was moved; with an empty storage PlayProduction simply
        // returns.
        InvokeSystem.StartInvoke(_playProduction!, PRODUCTION_DELAY, false, this);
    }

    private void SweepOutput()
    {
        if (!_outputEnter || _outputStorage is null) return;
        _items.MoveItemsToPlayerFromPoint(_outputStorage, _outputStorage.ParamType, 0);
    }

    /// <summary>Unless a cycle runs, the last input item goes onto the belt and the belt runs.</summary>
    public void PlayProduction()
    {
        if (_cycle is { IsActive: true } || _currentItem is not null || _inputStorage is null) return;
        var list = _items.GetItemFromParent(_inputStorage, _inputStorage.ParamType);
        if (list.Count == 0) return;
        // Indexing from the end needs the empty check above. With three stored items this takes
        // index 2.
        _currentItem = list[^1];
        _currentItem.Transform.Position = (_outputSpawnPoint ?? Transform).Position;
        _conveyorAnimation?.SetActive(true);
        // Without a clip to time it, the belt's cycle events follow at once.
        ExecuteEvent(AnimationEventType.ConveyorCycleStart);
        ExecuteEvent(AnimationEventType.ConveyorCycleComplete);
    }

    /// <summary>
    /// A start without an item on the belt, or a completion without an output storage, matches no
    /// case and does nothing.
    /// </summary>
    public void ExecuteEvent(AnimationEventType eventType)
    {
        switch (eventType)
        {
            case AnimationEventType.ConveyorCycleStart when _currentItem is not null:
                _items.RemoveItem(_currentItem);
                _currentItem = null;
                break;
            case AnimationEventType.ConveyorCycleComplete when _outputStorage is not null:
                var item = _items.SpawnItem(_outputStorage, _outputStorage.ParamType);
                // The product is placed at the transit point, else the spawn point, else the
                // station itself, and this must precede MoveItem so that the jump starts there.
                item.SetPosition((_outputTransitPoint ?? _outputSpawnPoint ?? Transform).Position);
                _items.MoveItem(ItemBehaviorType.MoveJump, item, _outputStorage, false, SLIDE_TIME);
                _cycle?.Reset();
                break;
        }
    }

    public override void OnDestroy()
    {
        // Deferred calls and timers are registered under this object, so both are dropped before
        // the base teardown; a late one would act on a destroyed station.
        InvokeSystem.CancelInvoke(this, true);
        Progresses.RemoveProgresses(this);
        base.OnDestroy();
    }
}
