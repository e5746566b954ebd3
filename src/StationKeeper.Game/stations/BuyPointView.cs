/*
 * Sells whatever purchasable elements lie beneath the zone in the scene. SetConfig collects them
 * and waits for the level system's OnAllInited, which pushes the bought or blocked state to them.
 * The player's trigger entry starts SpendRoutine, and IsSpendPresent reports whether the player is
 * still inside. UpdateInfo shows progress on the label and floor, OnSpendPaid records what
 * remains, and CompleteBuy unlocks the elements.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A purchase zone: the player walking into its trigger starts paying at once, and once the price is
/// paid the elements placed under it (<see cref="IBuyElement"/>: cash registers and their queue places)
/// are unlocked.
/// </summary>
public sealed class BuyPointView : BasePointView, ITriggerEnter, ITriggerExit
{
    [SerializeField] private GameObject? _buyBody = default;
    [SerializeField] private GameObject? _text = default;
    [SerializeField] private GameObject? _showAnimation = default;
    [SerializeField] private Transform? _vfxPoint = default;
    [SerializeField] private float _vfxTime = 2f;
    [SerializeField] private float _vfxScale = 1.5f;
    [SerializeField] private PointStorageView? _storageView = default;
    [SerializeField] private FloorZoneVisual? _zoneVisual = default;
    [SerializeField] private UILabel? _label = default;
    [Inject] private LevelSystem _levels = null!;
    [Inject] private FxFactory _fx = null!;

    private readonly List<IBuyElement> _buyElements = new();
    private float _delta;
    private int _currentValue;
    private bool _playerEnter;

    /// <summary>The label: what is left to pay.</summary>
    public string Text => _label?.Text ?? GetPriceText();

    public bool PlayerEnter => _playerEnter;

    public IReadOnlyList<IBuyElement> BuyElements => _buyElements;

    public PointStorageView? StorageView => _storageView;

    public override PointStorageView? SpendStorage => _storageView;

    public override SpendFallback SpendFallback => SpendFallback.PayOne;

    public override bool IsSpendPresent() => _playerEnter;

    public override void SetConfig(BasePointConfig? config)
    {
        base.SetConfig(config);
        _storageView?.Init();
        _buyElements.Clear();
        // The true argument includes inactive objects, so elements that are still switched off are
        // found as well.
        GameObject.GetComponentsInChildren(true, _buyElements);
        // Removed first, so that configuring the zone again does not leave two subscriptions.
        _levels.OnAllInited -= OnAllInited;
        _levels.OnAllInited += OnAllInited;
        UpdateInfo();
    }

    /// <summary>Once everything is initialised the elements show the zone's state.</summary>
    public void OnAllInited()
    {
        for (var i = 0; i < _buyElements.Count; i++)
        {
            if (IsBought) _buyElements[i].Restore();
            else _buyElements[i].Block();
        }
    }

    public override void UpdateInfo()
    {
        _label?.SetText(PriceChars());
        if (_zoneVisual is not null) _zoneVisual.Fill = PaidShare();
    }

    /// <summary>Share of the current level's price paid so far (1 once bought).</summary>
    public float PaidShare()
    {
        if (IsBought) return 1f;
        float target = 0f, paid = 0f;
        for (var i = 0; i < Prices.Count; i++)
        {
            if (Prices[i].Level != Level) continue;
            target += Prices[i].Target;
            // Each payment is capped at its own target, so an overpaid price cannot cover another
            // one. With 40 of 100 and 50 of 50 paid, the share is 90 / 150 = 0.6.
            paid += MathF.Min(Prices[i].Current, Prices[i].Target);
        }
        // A level without prices, or with a total of zero, gives 0 instead of a division by zero.
        return target <= 0f ? 0f : paid / target;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = true;
        if (!IsBought) SpendRoutine.Start();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        // Nothing here stops the routine; leaving only makes IsSpendPresent return false.
        _playerEnter = false;
    }

    protected override void OnDisable()
    {
        // A zone switched off never hears the player leave.
        _playerEnter = false;
    }

    public override void CompleteBuy(bool byPlayer)
    {
        base.CompleteBuy(byPlayer);
        _buyBody?.SetActive(false);
        _text?.SetActive(false);
        // A purchase by the player calls Buy on the elements and celebrates; any other completion
        // calls Restore without effects.
        if (byPlayer)
        {
            for (var i = 0; i < _buyElements.Count; i++) _buyElements[i].Buy();
            _showAnimation?.SetActive(true);
            // Without an assigned effect point the confetti plays at the zone's own position.
            _fx.PlayFx(FXType.Confetti, _vfxTime, (_vfxPoint ?? Transform).Position, _vfxScale);
        }
        else
        {
            for (var i = 0; i < _buyElements.Count; i++) _buyElements[i].Restore();
        }
        // Only the first element is reported, and only if it is a point with a positive id; a zone
        // without elements sends nothing.
        if (_buyElements.Count > 0 && _buyElements[0] is BasePointView { PointId: > 0 } first)
            _events.TriggerEvent(GameEvents.BuyPoint, first.RoomId, first.PointId);
    }

    public override void Block()
    {
        for (var i = 0; i < _buyElements.Count; i++) _buyElements[i].Block();
        base.Block();
    }

    public override void OnSpendPaid()
    {
        // Once bought, the price is looked up one level back: with Level at 1, the price of level
        // 0 is read.
        var price = FirstPriceOfLevel(Level - (IsBought ? 1 : 0));
        if (price is not null)
        {
            // With a target of 100 and 30 paid, both values become 70; _currentValue also drops
            // any fraction. If the level has no price, the previous values stay.
            _delta = price.Target - price.Current;
            _currentValue = (int)MathF.Min(_delta, price.Target);
        }
        base.OnSpendPaid();
    }

    /// <summary>
    /// Returns the first match in list order, so a level with several prices is represented by one
    /// of them, and null when there is none.
    /// </summary>
    private PointPrice? FirstPriceOfLevel(int level)
    {
        for (var i = 0; i < Prices.Count; i++)
            if (Prices[i].Level == level) return Prices[i];
        return null;
    }

    /// <summary>What was left of the price after the last payment.</summary>
    public float Delta => _delta;

    public int CurrentValue => _currentValue;

    public override void OnDestroy()
    {
        // The level system would otherwise keep a reference to the destroyed zone and call it.
        _levels.OnAllInited -= OnAllInited;
        base.OnDestroy();
    }
}
