using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>
/// The "MAX" marker over the player: shown while the player's hands are full of items or the player
/// escorts as many prisoners as allowed. The reason that came first holds the marker until it clears.
/// </summary>
public sealed class MaxText : BaseView, ITickableSystem
{
    [SerializeField] private GameObject? _mark = null;
    [SerializeField] private Vector3 _offset = new(0f, 0.6f, 0f);
    [Inject] private CollectableItemsFactory _itemsFactory = null!;
    [Inject] private PlayerView _player = null!;
    [Inject] private LevelSystem _levelSystem = null!;
    private CollectableItem? _lastItem;
    private bool _move = true;
    private MaxShowReason _reason = MaxShowReason.None;
    private Action<CollectableItem, IStorage?, IStorage?>? _onTransfer;

    public MaxShowReason Reason => _reason;
    public bool IsShown => _mark is { ActiveSelf: true };

    /// <summary>The highest item the player carried at the last check.</summary>
    public CollectableItem? LastItem => _lastItem;

    protected override void Awake()
    {
        // The mark is drawn on the world-space canvas over this object, which follows the player.
        if (_mark?.GetComponent<WorldAnchoredUI>() is { } anchor) anchor.Target = Transform;
        Construct(_levelSystem);
    }

    public void Construct(LevelSystem levelSystem)
    {
        _levelSystem = levelSystem;
        _levelSystem.OnGameStart -= OnGameStart;
        _levelSystem.OnGameStart += OnGameStart;
        Hide();
    }

    public void OnGameStart()
    {
        _levelSystem.OnGameStart -= OnGameStart;
        _onTransfer ??= OnEndTransitionFromTo;
        _itemsFactory.OnEndTransactionFromTo.Remove(_onTransfer);
        _itemsFactory.OnEndTransactionFromTo.Add(_onTransfer);
    }

    public void OnEndTransitionFromTo(CollectableItem item, IStorage? from, IStorage? to)
    {
        if (item.IsMoney) return;
        if (!ReferenceEquals(from, _player) && !ReferenceEquals(to, _player)) return;
        CheckItemsCount();
    }

    /// <summary>Shows the marker when the hands are full, hides it when they no longer are; empty hands are never full.</summary>
    public void CheckItemsCount()
    {
        var items = _itemsFactory.GetParentItems(_player);
        _lastItem = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsMoney) continue;
            if (_lastItem is null || item.Transform.Position.Y > _lastItem.Transform.Position.Y) _lastItem = item;
        }
        var full = _lastItem is not null && _player.ItemIsFull();
        if (full && _reason == MaxShowReason.None)
        {
            _reason = MaxShowReason.Item;
            Show();
        }
        else if (!full && _reason == MaxShowReason.Item)
        {
            Hide();
            _reason = MaxShowReason.None;
        }
    }

    public void Show() => _mark?.SetActive(true);

    public void Hide() => _mark?.SetActive(false);

    public void ShowCriminalFull()
    {
        _reason = MaxShowReason.Criminal;
        Show();
    }

    public void HideCriminalFull()
    {
        Hide();
        _reason = MaxShowReason.None;
    }

    /// <summary>The marker follows the player again.</summary>
    public void Move() => _move = true;

    public void Tick(float deltaTime)
    {
        var full = _player.CriminalIsFull();
        if (full && _reason == MaxShowReason.None) ShowCriminalFull();
        else if (!full && _reason == MaxShowReason.Criminal) HideCriminalFull();
        if (_move) Transform.Position = _player.Transform.Position + _offset;
    }

    public override void OnDestroy()
    {
        _levelSystem.OnGameStart -= OnGameStart;
        if (_onTransfer is not null) _itemsFactory.OnEndTransactionFromTo.Remove(_onTransfer);
    }
}
