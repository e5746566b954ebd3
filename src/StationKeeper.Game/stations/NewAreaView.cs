/*
 * Sells one level object through a trigger zone. Player contact goes to the inherited purchase
 * routine, each Buy refreshes the price text, and CompleteBuy swaps the placeholder for the bought
 * object and switches the zone off. SetConfig has to run first, as it creates the purchase and
 * subscribes the zone handlers that OnDestroy removes.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A bought-object view: shows its "before" object until the player standing still in its zone has paid
/// it, then its bought object.
/// </summary>
public sealed class NewAreaView : StopEventPurchasePoint
{
    [SerializeField] private InteractiveView? _interactive = default;
    [SerializeField] private PointStorageView? _pointStorageView = default;
    [SerializeField] private GameObject? _body = default;
    [SerializeField] private GameObject? _preBuy = default;
    [SerializeField] private GameObject? _buyAnimation = default;

    [Inject] private PlayerView _player = null!;


    public InteractiveView? Zone => _interactive;
    public GameObject? Body => _body;
    public GameObject? PreBuy => _preBuy;
    public string Text => _interactive?.Text ?? "";

    public override PointStorageView? SpendStorage => _pointStorageView;

    public override void SetConfig(BasePointConfig? config)
    {
        CreatePurchase();
        base.SetConfig(config);
        // Starts in the unbought look; PointsFactory loads saved station data only after
        // registering the level's stations.
        _preBuy?.SetActive(true);
        _body?.SetActive(false);
        _interactive?.Listen(OnZoneEnter, OnZoneExit);
        UpdateInfo();
        // Until Init runs the storage has no item container, and BuyPoint uses this view as the
        // default target for bills.
        _pointStorageView?.Init();
    }

    public override bool Buy(GameParamType type, float value)
    {
        // Runs first so the text is rebuilt from the state the payment leaves.
        var completed = base.Buy(type, value);
        UpdateInfo();
        return completed;
    }

    public override void UpdateInfo() => _interactive?.SetText(PriceChars());

    private void OnZoneEnter(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) Purchase?.Enter(_player);
    }

    private void OnZoneExit(Collider other)
    {
        if (other.Layer == GameLayers.PLAYER) Purchase?.Exit(_player);
    }

    public override void CompleteBuy(bool byPlayer)
    {
        _body?.SetActive(true);
        _preBuy?.SetActive(false);
        // Ends the contact by hand, because the zone is switched off below without the player
        // walking out.
        Purchase?.Reset();
        _player.SetIsPlayerEnterFlag(false);
        _interactive?.GameObject.SetActive(false);
        if (byPlayer)
        {
            _interactive?.PlayVfx();
            _buyAnimation?.SetActive(true);
        }
        base.CompleteBuy(byPlayer);
    }

    public override void OnDestroy()
    {
        // Detached along with both zone handlers before the base teardown.
        Purchase?.Detach();
        _interactive?.StopListening(OnZoneEnter, OnZoneExit);
        base.OnDestroy();
    }
}
