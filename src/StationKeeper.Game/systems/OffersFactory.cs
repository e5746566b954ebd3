/*
 * Turns each boost change that reports ready into a pooled offer under the game window's boost
 * container. The constructor subscribes only to flag changes, so no boost is heard until Init has
 * run. An offer stays in _mainWindowItems from its spawn until it raises OnOfferHided, which takes
 * it out and returns it to the pool. The flag refresh and the placement lookup both walk that
 * list.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>Puts an offer on the HUD's boost strip for every boost that becomes ready, and takes it back when it closes.</summary>
public sealed class OffersFactory : ITickableSystem
{
    private readonly List<MainWindowOffer> _mainWindowItems = new();
    private readonly ComponentPool<MainWindowOffer> _mainWindowItemsPool;
    private readonly BoostSystem _boosts;
    private readonly WindowsSystem _windows;
    private readonly AppEventProvider _eventProvider;
    private readonly Action<Boost> _boostStateChange;
    private readonly Action<MainWindowOffer> _despawnOffer;
    private GameWindow? _mainWindow;

    private readonly Action<GameFlag, bool> _onFlagChange;

    public OffersFactory(ComponentPool<MainWindowOffer> pool, BoostSystem boosts, WindowsSystem windows, AppEventProvider eventProvider, GameFlags flags)
    {
        _onFlagChange = OnFlagChange;
        flags.FlagChange += _onFlagChange;
        _mainWindowItemsPool = pool;
        _boosts = boosts;
        _windows = windows;
        _eventProvider = eventProvider;
        _boostStateChange = BoostStateChange;
        _despawnOffer = DespawnMainWindowOffer;
    }

    /// <summary>An offer was put on the HUD.</summary>
    public event Action<MainWindowOffer>? OnOfferShown;

    /// <summary>The live offers.</summary>
    public IReadOnlyList<MainWindowOffer> Offers => _mainWindowItems;

    public void Init()
    {
        // Removing first keeps a single subscription when Init runs again; with two, one ready
        // boost would spawn two offers.
        _boosts.BoostStateChangedEvent.Remove(_boostStateChange);
        _boosts.BoostStateChangedEvent.Add(_boostStateChange);
        _mainWindow = _windows.GetWindow<GameWindow>();
    }

    private void BoostStateChange(Boost boost)
    {
        if (!boost.IsReady) return;
        // The window may not have been found in Init, so it is looked up again here. Without a
        // container the change is dropped before anything is taken from the pool.
        _mainWindow ??= _windows.GetWindow<GameWindow>();
        var parent = _mainWindow?.BoostContainer;
        if (parent is null) return;
        var offer = _mainWindowItemsPool.Spawn();
        offer.OnOfferHided -= _despawnOffer;
        offer.OnOfferHided += _despawnOffer;
        _mainWindowItems.Add(offer);
        offer.SetConfig(parent, boost.Config.Placement);
        // Only placements that have a free flag are reported to analytics; the others are shown
        // without an event.
        if (MainWindowOffer.FreeFlag(boost.Config.Placement) is not null)
            _eventProvider.TriggerEvent(AppEventType.Analytics, GameEvents.AdOffer, AdTypeAssociation.PlacementToRewardType(boost.Config.Placement));
        OnOfferShown?.Invoke(offer);
    }

    /// <summary>Once the free boost is used, the other offers on show stop saying "FREE".</summary>
    private void OnFlagChange(GameFlag flag, bool value)
    {
        // Only setting FreeBoost to true refreshes the offers; clearing it leaves them as they
        // are.
        if (flag != GameFlag.FreeBoost || !value) return;
        for (var i = 0; i < _mainWindowItems.Count; i++) _mainWindowItems[i].RefreshFree();
    }

    /// <summary>The first live offer of <paramref name="placement"/>, or none.</summary>
    public MainWindowOffer? TryGetOfferByPlacement(AdPlacement placement)
    {
        // The list is in spawn order, so of two offers with the same placement the older is
        // returned.
        for (var i = 0; i < _mainWindowItems.Count; i++)
            if (_mainWindowItems[i].Placement == placement) return _mainWindowItems[i];
        return null;
    }

    private void DespawnMainWindowOffer(MainWindowOffer offer)
    {
        // The offer leaves the event and the list before the pool can hand it out again.
        offer.OnOfferHided -= _despawnOffer;
        _mainWindowItems.Remove(offer);
        _mainWindowItemsPool.Despawn(offer);
    }

    public void Tick(float deltaTime)
    {
    }
}
