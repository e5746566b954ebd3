using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Base of every station (seats, cells, registers, generators, purchase zones, exits…): its identity and
/// kind, its configuration record, the price list the player pays off to buy it, and the purchase
/// routine (<see cref="SpendRoutine"/>) with its per-station rules.
/// <para>
/// Life cycle, driven by <see cref="PointsFactory"/>: <see cref="SetConfig"/> → <see cref="BaseView.Init"/>
/// → registration (<see cref="SetId"/>, <see cref="SetRegion"/>) → <see cref="LoadSave"/> when the save
/// has a record → <see cref="Play"/> → <see cref="Tick"/> every frame → <see cref="BaseView.OnDestroy"/>.
/// A station becomes bought when every price of its current level is paid (<see cref="Buy"/>), or when
/// the save restores it; <see cref="OnBought"/> is raised then.
/// </para>
/// </summary>
public abstract class BasePointView : BaseView, IInvoke
{
    /// <summary>Designer-set numbers that identify the station to analytics; a purchase is reported only when <see cref="PointId"/> &gt; 0.</summary>
    public int RoomId = 1;
    public int PointId = -1;

    [SerializeField] protected PointType _type = default;
    [SerializeField] protected int _startLevel = default;
    [SerializeField] protected bool _overrideConfig = default;
    [SerializeField] protected BasePointConfig _localConfig = new();

    /// <summary>An optional object some stations play when bought.</summary>
    public GameObject? Animation;

    [SerializeField] protected int _placeId = default;

    protected int _id;
    protected float _spendMoneyValue;

    [Inject] protected AppEventProvider _events = null!;
    [Inject] protected GameProgressFactory Progresses = null!;
    [Inject] protected GameSystem _game = null!;
    [Inject] protected GameBalanceConfigs _balance = null!;
    [Inject] protected PointsFactory _registry = null!;

    protected BasePointConfig? _config;
    protected bool _isBought;
    protected int _level;
    protected int _region;
    // Made with the station, at load: the player's first stop in its zone makes nothing.
    private readonly SpendRoutine _spendRoutine;

    /// <summary>One entry per currency per level, in configuration order.</summary>
    public readonly List<PointPrice> Prices = new();

    /// <summary>Raised when the station becomes bought (by the player or from the save).</summary>
    public event Action<BasePointView>? OnBought;

    public PointType Type => _type;

    /// <summary>Tells stations of one kind apart for lookups (cash register 1 and 2).</summary>
    public virtual int PlaceId => _placeId;

    /// <summary>The station's index in the registry.</summary>
    public int ID => _id;

    public BasePointConfig? Config => _config;
    public bool IsBought => _isBought;
    public int Level => _level;

    /// <summary>The level number of the game when the station was registered.</summary>
    public int Region => _region;

    public int StartLevel => _startLevel;

    /// <summary>The station ignores the balance record of its kind and uses its own configuration.</summary>
    public bool OverridesConfig => _overrideConfig;

    public float SpendMoneyValue => _spendMoneyValue;

    /// <summary>The registry this station pays through.</summary>
    public PointsFactory Registry
    {
        get => _registry;
        set => _registry = value;
    }

    /// <summary>The active balance record.</summary>
    public BalanceConfig Balance => _balance.DefaultBalance;

    public GameSystem Game => _game;

    protected BasePointView() => _spendRoutine = new SpendRoutine(this);

    /// <summary>The station's purchase routine.</summary>
    public SpendRoutine SpendRoutine => _spendRoutine;

    /// <summary>A purchase routine is running.</summary>
    public bool IsSpending => _spendRoutine.IsRunning;

    // ---- configuration ----

    /// <summary>Takes the configuration (or the local override), the start level and the price list.</summary>
    public virtual void SetConfig(BasePointConfig? config)
    {
        _level = _startLevel;
        if (_overrideConfig) config = _localConfig;
        _config = config;
        _spendMoneyValue = Balance.SpendMoneyValue;
        FillUpgradePrices(config);
    }

    /// <summary>One price per currency of each level from the start level on.</summary>
    protected void FillUpgradePrices(BasePointConfig? config)
    {
        Prices.Clear();
        if (config is null) return;
        for (var i = 0; i < config.Prices.Count; i++)
        {
            var c = config.Prices[i];
            if (c.Level < _startLevel) continue;
            for (var j = 0; j < c.Prices.Count; j++)
            {
                var p = c.Prices[j];
                Prices.Add(new PointPrice { Level = c.Level, Type = p.ParamType, Target = p.BaseValue, Current = 0f, IsCompleted = false });
            }
        }
        _spendRoutine.ReservePrices(Prices.Count);
    }

    public void SetId(int id) => _id = id;

    public void SetRegion(int region) => _region = region;

    public virtual void UpdateInfo() { }

    public virtual void Play() { }

    public virtual void Tick(float deltaTime) { }

    private static readonly Dictionary<Type, bool> s_hasFrameTick = new();

    /// <summary>True when the station class overrides <see cref="Tick"/>: the registry ticks only those.</summary>
    // The type is a station's class, and every component class keeps its methods (see Component).
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    internal static bool HasFrameTick(Type type)
    {
        lock (s_hasFrameTick)
        {
            if (!s_hasFrameTick.TryGetValue(type, out var ticks))
            {
                ticks = type.GetMethod(nameof(Tick), [typeof(float)])!.DeclaringType != typeof(BasePointView);
                s_hasFrameTick[type] = ticks;
            }
            return ticks;
        }
    }

    // ---- buying ----

    /// <summary>Pays <paramref name="value"/> of currency <paramref name="type"/> into the current level; true when that completed the purchase.</summary>
    public virtual bool Buy(GameParamType type, float value)
    {
        PointPrice? price = null;
        for (var i = 0; i < Prices.Count; i++)
        {
            if (Prices[i].Level != _level || Prices[i].Type != type) continue;
            price = Prices[i];
            break;
        }
        if (price is null) return false;
        price.Current += value;
        price.IsCompleted = price.Target <= price.Current;
        for (var i = 0; i < Prices.Count; i++)
            if (Prices[i].Level == _level && !Prices[i].IsCompleted) return false;
        _level += 1;
        CompleteBuy(true);
        return true;
    }

    /// <summary>Marks the station bought; a purchase by the player is reported to analytics when <see cref="PointId"/> &gt; 0.</summary>
    public virtual void CompleteBuy(bool byPlayer)
    {
        if (byPlayer && PointId > 0) _events.TriggerEvent(GameEvents.BuyPoint, RoomId, PointId);
        _isBought = true;
        OnBought?.Invoke(this);
        if (byPlayer) _registry.NotifyPurchased(this);
    }

    /// <summary>Shows the not-yet-bought state.</summary>
    public virtual void Block() { }

    public virtual void UpdateText() { }

    // ---- save ----

    /// <summary>Restores level, purchase state and the part of the price already paid.</summary>
    public virtual void LoadSave(PointData pointData)
    {
        _region = pointData.Region;
        _level = pointData.Level;
        _isBought = pointData.IsBought;
        for (var i = 0; i < Prices.Count; i++)
        {
            if (Prices[i].Level != _level) continue;
            Prices[i].Current = pointData.RemainingMoney;
            break;
        }
        if (_isBought) CompleteBuy(false);
        else Block();
        UpdateInfo();
    }

    /// <summary>What the save stores as <c>RemainingMoney</c>: the amount already paid toward the current level's first price, truncated.</summary>
    public int GetRemainingMoney()
    {
        for (var i = 0; i < Prices.Count; i++)
            if (Prices[i].Level == _level) return (int)Prices[i].Current;
        return 0;
    }

    // ---- labels ----

    // The price label changes with every bill paid in: its text is written into one buffer the station keeps and
    // handed to the label as characters, so a price shown for the first time makes no string.
    private char[] _priceChars = new char[32];
    private int _priceLength;

    /// <summary>What is left of every unpaid price of <paramref name="level"/>, run together; "MAX" when the level has fewer prices than its number.</summary>
    public string GetPriceText(int level) => CachedTexts.Intern(PriceChars(level));

    /// <summary>The characters of <see cref="GetPriceText(int)"/>, valid until the station's next price text.</summary>
    public ReadOnlySpan<char> PriceChars(int level)
    {
        var count = 0;
        for (var i = 0; i < Prices.Count; i++)
            if (Prices[i].Level == level) count++;
        _priceLength = 0;
        if (count < level) AppendPrice("MAX");
        else
            for (var i = 0; i < Prices.Count; i++)
            {
                var p = Prices[i];
                if (p.Level != level || p.IsCompleted) continue;
                AppendAmount(p.Target - p.Current);
            }
        return _priceChars.AsSpan(0, _priceLength);
    }

    /// <summary>"Buy" followed by each unpaid amount and its currency's sprite.</summary>
    public string GetPriceText() => CachedTexts.Intern(PriceChars());

    /// <summary>The characters of <see cref="GetPriceText()"/>, valid until the station's next price text.</summary>
    public ReadOnlySpan<char> PriceChars()
    {
        _priceLength = 0;
        AppendPrice("Buy");
        for (var i = 0; i < Prices.Count; i++)
        {
            var p = Prices[i];
            if (p.IsCompleted) continue;
            AppendAmount(p.Target - p.Current);
            AppendPrice("<sprite name=");
            AppendPrice(CachedTexts.Name(p.Type));
            AppendPrice(">");
        }
        return _priceChars.AsSpan(0, _priceLength);
    }

    // The amount as ToString(invariant) writes it, straight into the buffer.
    private void AppendAmount(float amount)
    {
        Span<char> digits = stackalloc char[32];
        if (amount.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture)) AppendPrice(digits[..n]);
        else AppendPrice(amount.ToString(CultureInfo.InvariantCulture));
    }

    private void AppendPrice(ReadOnlySpan<char> text)
    {
        if (_priceChars.Length - _priceLength < text.Length) Array.Resize(ref _priceChars, Math.Max(2 * _priceChars.Length, _priceLength + text.Length));
        text.CopyTo(_priceChars.AsSpan(_priceLength));
        _priceLength += text.Length;
    }

    // ---- spend routine rules ----

    /// <summary>The chunk step: SpendMoneyValue when affordable, else 1 (or the units part of a small remainder).</summary>
    public float SetSpendCurrenValue(float delta)
    {
        var r = delta % 10f;
        if (r != 0f && delta < _spendMoneyValue) return CanAffordSpend(r) ? r : 1f;
        return CanAffordSpend(_spendMoneyValue) ? _spendMoneyValue : 1f;
    }

    /// <summary>The percent step: 2 % × SpendMoneyValue of the whole price, at most what is left.</summary>
    public float GetPercentValue(float targetValue, float delta) => MathF.Min(delta, _spendMoneyValue * 0.02f * targetValue);

    /// <summary>How this station sizes each step of its purchase routine.</summary>
    public virtual SpendAmountRule SpendRule => SpendAmountRule.Percent;

    /// <summary>What this station's routine does when the player cannot pay a step.</summary>
    public virtual SpendFallback SpendFallback => SpendFallback.PayOne;

    /// <summary>Where the paid bills land.</summary>
    public virtual PointStorageView? SpendStorage => null;

    /// <summary>The routine's presence test, run before each wait.</summary>
    public virtual bool IsSpendPresent() => false;

    /// <summary>The step amount for <paramref name="price"/> by <see cref="SpendRule"/>.</summary>
    public int GetSpendAmount(PointPrice price)
    {
        var remaining = price.Target - price.Current;
        if (SpendRule == SpendAmountRule.Chunk)
        {
            if (remaining < _spendMoneyValue) return 1;
            return (int)SetSpendCurrenValue(remaining);
        }
        if (price.Target <= Balance.UseSpendMoneyValueAfter) return 1;
        return (int)MathF.Round(GetPercentValue(price.Target, remaining), MidpointRounding.ToEven);
    }

    public bool CanAffordSpend(float amount) => _game.IsEnoughCurrency(GameParamType.Soft, amount);

    public float SoftBalance => _game.Soft.Value;

    /// <summary>Called by the routine right before a payment (timer stations stop their spend timer here).</summary>
    public virtual void OnSpendBeforePay() { }

    /// <summary>Called by the routine after a payment; refreshes the label.</summary>
    public virtual void OnSpendPaid() => UpdateInfo();

    /// <summary>Called by the routine when its presence test finds the player gone.</summary>
    public virtual void OnSpendPlayerGone() { }

    /// <summary>Called by the routine whenever it ends.</summary>
    public virtual void OnSpendEnded() { }

    public override void OnDestroy()
    {
        _spendRoutine?.Stop();
        InvokeSystem.CancelInvoke(this, true);
        base.OnDestroy();
    }
}
