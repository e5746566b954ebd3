/*
 * Draws one skill line and sells its level. Redraw reads the game level, works out the price and
 * writes the labels, leaving the price in a field that the purchase then uses. A press redraws,
 * pays through SoftPurchase, raises the capacity level by one and redraws again. The button reacts
 * only once Init has given it its callback.
 */
using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>
/// One line of the skills window: a capacity level for <c>PriceStep</c> × the game level, paid with money.
/// The price is looked up again at the click, so a price drawn earlier never lets a purchase through short of money.
/// </summary>
public sealed class SkillsWindowItem : BaseUIView
{
    public const string PRICE = "<sprite name=Soft>{0}";
    public const string LEVEL = "Level {0}";
    public const string CAPACITY_BONUS = "Capacity: +1";

    [SerializeField] private GameParamType _type = GameParamType.Capacity;
    [SerializeField] private UILabel? _levelText = null;
    [SerializeField] private UILabel? _priceText = null;
    [SerializeField] private UILabel? _bonusText = null;
    [SerializeField] private BaseButton? _button = null;

    [Inject] private GameParamFactory _paramFactory = null!;
    [Inject] private GameSystem _gameSystem = null!;
    [Inject] private UIFactory _uiFactory = null!;
    [Inject] private GameBalanceConfigs _balance = null!;

    private float _price;
    private GameParam? _levelParam;
    private SkillConfig? _config;

    public GameParamType Type => _type;
    public BaseButton? Button => _button;
    public float Price => _price;
    public string LevelText => _levelText?.Text ?? "";
    public string PriceText => _priceText?.Text ?? "";
    public string BonusText => _bonusText?.Text ?? "";

    public void Init() => _button?.SetCallback(OnPressedButton);

    public void Redraw()
    {
        _levelParam = _paramFactory.GetParam<GameSystem>(GameParamType.Level);
        var level = _levelParam?.Value ?? 0f;
        if (_type == GameParamType.Capacity)
        {
            _config = _balance.DefaultBalance.GetSkill(_type);
            if (_config is not null)
            {
                // The price follows the game level, not the capacity level sold here: a PriceStep
                // of 50 at game level 3 gives 150.
                _price = _config.PriceStep * level;
                // The invariant culture keeps a point as the decimal mark whatever language the
                // device uses.
                if (_priceText is not null) _priceText.Text = string.Format(CultureInfo.InvariantCulture, PRICE, _price);
            }
            if (_bonusText is not null) _bonusText.Text = CAPACITY_BONUS;
        }
        if (_levelText is not null) _levelText.Text = string.Format(CultureInfo.InvariantCulture, LEVEL, level);
    }

    public void OnPressedButton()
    {
        Redraw();
        // On false the player has already been shown the message and nothing was spent, so the
        // method just leaves. Paying comes before the level change, so a refused payment raises
        // nothing.
        if (!SoftPurchase.TryPay(_gameSystem, _uiFactory, _price)) return;
        if (_type == GameParamType.Capacity) _paramFactory.GetParam<GameSystem>(GameParamType.CapacityLevel)?.Change(1f);
        Redraw();
    }
}
