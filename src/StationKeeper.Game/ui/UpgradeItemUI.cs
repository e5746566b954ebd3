/*
 * Sells one upgrade through either the staff system or the player system, whichever _upgradeItem
 * picks, and shows that system's price, level, cap and values. Init must run first, since it wires
 * both buttons. Redraw reads the system and keeps the price and cap; a money click asks the system
 * again, pays and then upgrades, while an advertisement click upgrades only once OnAdsFinished
 * reports success. Both paths end in SuccessfulBuy, and a completed purchase does not redraw the
 * line here: the tab holding it listens to that event and redraws its lines.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>
/// One purchasable line of the upgrade window: its value line (now → next), its level, a money button and
/// an advertisement button. A money purchase checks at the click that the player can still pay the price
/// of the level on offer; an advertisement purchase spends nothing.
/// </summary>
public sealed class UpgradeItemUI : BaseUIView
{
    public const string NO_GOLD = SoftPurchase.NO_GOLD;

    [SerializeField] private UI.UpgradeItemType _upgradeItem = UI.UpgradeItemType.PoliceUpgrade;
    [SerializeField] private GameParamType _upgradeItemType = GameParamType.None;
    [SerializeField] private UILabel? _value = null;
    [SerializeField] private UILabel? _level = null;
    [SerializeField] private BaseButton? _buyButton = null;
    [SerializeField] private AdBaseButton? _buyButtonAds = null;
    [SerializeField] private GameObject? _fadePanel = null;

    [Inject] private UpgradePlayerSystem _upgradePlayerSystem = null!;
    [Inject] private AIPoliceSystem _aiPoliceSystem = null!;
    [Inject] private GameSystem _gameSystem = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private AdSystem _adSystem = null!;
    [Inject] private AppEventProvider _provider = null!;
    [Inject] private UIFactory _uiFactory = null!;

    /// <summary>
    /// A snapshot from the last Redraw, like _isCap; levels gained since then do not show in it, so
    /// the purchase path reads the price afresh.
    /// </summary>
    private int _price;
    private bool _isCap;
    /// <summary>
    /// One delegate, made in Init and reused for each advertisement, so a click creates no new one;
    /// it is null until Init has run.
    /// </summary>
    private Action<bool>? _onAdsFinished;

    /// <summary>An upgrade was made through this line.</summary>
    public event Action? SuccessfulBuy;

    public UI.UpgradeItemType UpgradeItem => _upgradeItem;
    public GameParamType UpgradeItemType => _upgradeItemType;
    public BaseButton? BuyButton => _buyButton;
    public AdBaseButton? BuyButtonAds => _buyButtonAds;
    public int Price => _price;
    public bool IsCap => _isCap;
    public string ValueText => _value?.Text ?? "";
    public string LevelText => _level?.Text ?? "";
    public string BuyText => _buyButton?.FirstText ?? "";

    public void Init()
    {
        _onAdsFinished ??= OnAdsFinished;
        _buyButton?.SetCallback(OnBuyButtonClicked);
        _buyButtonAds?.SetCallback(OnBuyButtonAdsClicked);
    }

    /// <summary>The money button: the price must still be affordable and the upgrade still open, or nothing is spent.</summary>
    public void OnBuyButtonClicked()
    {
        // Asked of the system rather than taken from _price, because the level may have moved
        // since the last Redraw and the old price would then be charged.
        var price = CurrentPrice();
        if (!CanUpgrade())
        {
            Redraw();
            return;
        }
        if (!SoftPurchase.TryPay(_gameSystem, _uiFactory, price))
        {
            // A failed payment leaves the level alone; redrawing brings the price and the button's
            // state back in line with the player's money.
            Redraw();
            return;
        }
        // Must follow the payment and precede the event, so that listeners which redraw already
        // read the new level and price.
        UpgradeParam();
        SuccessfulBuy?.Invoke();
    }

    /// <summary>
    /// Takes no payment, so the money path has to pay before calling it; a line of type None
    /// changes nothing.
    /// </summary>
    public void UpgradeParam()
    {
        switch (_upgradeItem)
        {
            case UI.UpgradeItemType.PoliceUpgrade:
                _aiPoliceSystem.UpgradeParam(_upgradeItemType);
                break;
            case UI.UpgradeItemType.PlayerUpgrade:
                _upgradePlayerSystem.UpgradeParam(_upgradeItemType);
                break;
        }
    }

    public void OnBuyButtonAdsClicked()
    {
        if (_buyButtonAds is null) return;
        // Disabled until OnAdsFinished, so a second press cannot ask for another advertisement
        // while one is pending.
        _buyButtonAds.SetInteractable(false);
        _adSystem.ShowReward(_buyButtonAds.AdPlacement, _onAdsFinished!);
    }

    /// <summary>The advertisement ended: the button is back; a watched one upgrades without spending.</summary>
    public void OnAdsFinished(bool result)
    {
        // Done before the result is examined, so an advertisement that earned nothing still gives
        // the button back.
        _buyButtonAds?.SetInteractable(true);
        if (!result) return;
        UpgradeParam();
        SuccessfulBuy?.Invoke();
    }

    private int CurrentPrice() => _upgradeItem switch
    {
        UI.UpgradeItemType.PoliceUpgrade => _aiPoliceSystem.GetPrice(_upgradeItemType),
        UI.UpgradeItemType.PlayerUpgrade => _upgradePlayerSystem.GetPrice(_upgradeItemType),
        _ => 0,
    };

    /// <summary>
    /// A None line answers false, which stops a money click before payment even though its price
    /// counts as 0.
    /// </summary>
    private bool CanUpgrade() => _upgradeItem switch
    {
        UI.UpgradeItemType.PoliceUpgrade => _aiPoliceSystem.CanUpgrade(_upgradeItemType),
        UI.UpgradeItemType.PlayerUpgrade => _upgradePlayerSystem.CanUpgrade(_upgradeItemType),
        _ => false,
    };

    public void Redraw()
    {
        // A None line matches no case below, so the flag is cleared here rather than left from an
        // earlier draw.
        _isCap = false;
        var police = _upgradeItem == UI.UpgradeItemType.PoliceUpgrade;
        float current = 0f, next = 0f;
        var level = 0;
        switch (_upgradeItem)
        {
            case UI.UpgradeItemType.PoliceUpgrade:
                _price = _aiPoliceSystem.GetPrice(_upgradeItemType);
                _isCap = _aiPoliceSystem.IsCap(_upgradeItemType);
                level = _aiPoliceSystem.GetLevel(_upgradeItemType);
                current = _aiPoliceSystem.GetParamValue(_upgradeItemType, false);
                next = _aiPoliceSystem.GetParamValue(_upgradeItemType, true);
                break;
            case UI.UpgradeItemType.PlayerUpgrade:
                _price = _upgradePlayerSystem.GetPrice(_upgradeItemType);
                _isCap = _upgradePlayerSystem.IsCap(_upgradeItemType);
                level = _upgradePlayerSystem.GetLevel(_upgradeItemType);
                current = _upgradePlayerSystem.GetParamValue(_upgradeItemType, false);
                next = _upgradePlayerSystem.GetParamValue(_upgradeItemType, true);
                break;
        }
        if (_upgradeItem != UI.UpgradeItemType.None)
        {
            _buyButton?.SetInteractable(_gameSystem.IsEnoughCurrency(GameParamType.Soft, _price) && CanUpgrade());
            // One buffer serves both texts in turn: the buy text has to reach its button before
            // the level text overwrites it.
            Span<char> buy = stackalloc char[UpgradeItemTexts.MAX_LENGTH];
            _buyButton?.SetText(UpgradeItemTexts.WriteBuyText(_price, _isCap, police, buy));
            _level?.SetText(UpgradeItemTexts.WriteLevelText(level, _isCap, buy));
            // The "or" joins only the three cashier kinds, so the staff and cap conditions apply
            // to all of them. Such a line hides itself once capped, and Redraw does not show it
            // again.
            if (police && _isCap && _upgradeItemType is GameParamType.CashierRoom1 or GameParamType.CashierRoom2 or GameParamType.CashierRoom3)
                GameObject.SetActive(false);
        }
        _buyButtonAds?.GameObject.SetActive(!_isCap);
        // Read from the player system even on a staff line; only the room income and room speed
        // texts look at it.
        var playerLevel = _upgradePlayerSystem.GetLevel(_upgradeItemType);
        Span<char> text = stackalloc char[UpgradeItemTexts.MAX_LENGTH];
        // For a room speed line with a seat time of 10, a current speed of 20 and a next of 30,
        // the text reads 8s -> 7s, from 10 * (1 - 20 / 100) and 10 * (1 - 30 / 100). A kind
        // without a value line returns -1, and the label keeps its text.
        var n = UpgradeItemTexts.WriteValueText(_upgradeItemType, current, next, _isCap, playerLevel, _balance.DefaultBalance.PrisonerSeatTime, text);
        if (n >= 0) _value?.SetText(text[..n]);
    }

    /// <summary>Tells analytics an advertisement is on offer here (not once the line is capped).</summary>
    public void SendAnalytic()
    {
        // Relies on the cap found by the last Redraw, so the line must be redrawn before this is
        // called, as the tab's Activate does.
        if (_isCap || _buyButtonAds is null) return;
        _provider.TriggerEvent(AppEventType.Analytics, GameEvents.AdOffer, AdTypeAssociation.PlacementToRewardType(_buyButtonAds.AdPlacement));
    }

    public void EnableFade(bool flag) => _fadePanel?.SetActive(flag);

    public void SetInteractableButton(bool flag) => _buyButtonAds?.SetInteractableButton(flag);
}
