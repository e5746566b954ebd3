/*
 * Gathers money in _currentReward on a looped timer and pays it out, with one zone for buying the
 * station and another for claiming. SetConfig creates the parameters, timer and listeners but
 * leaves the timer paused; CompleteBuy swaps the buy zone for the claim zone and starts it.
 * OnRewardTick adds one unit or pauses at the cap, and ClaimReward empties the total and resumes a
 * paused timer. The window and the advertisement answer later, so both remember _generation, and
 * an answer about money already paid is ignored.
 */
using System.Globalization;
using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The reward station, an automatic income: once bought it gathers one money unit every <c>RewardTime</c>
/// seconds up to its <c>RewardCount</c>. Walking in claims what has gathered (up to 10 loose bills, the rest
/// straight to the money); once it is full the reward window offers the amount or three times it for an
/// advertisement.
/// </summary>
public sealed class RewardPoint : BasePointView, IGameParam, IGameProgress
{
    public const int AD_REWARD_MULTIPLIER = 3;

    /// <summary>At most this many bills drop; the rest of a claim is paid at once.</summary>
    public const int MAX_BILLS = 10;

    [SerializeField] private PointStorageView? _spawnStorage = default;
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private InteractiveView? _buyInteractive = default;
    [SerializeField] private GameObject? _body = default;
    [SerializeField] private GameParamType _spawnItemType = GameParamType.Soft;
    [SerializeField] private Vector3 _pbOffset = default;
    [SerializeField] private GameObject? _tick = default;
    [SerializeField] private SoftReceivedPlace _softReceivedPlace = SoftReceivedPlace.auto_income_room_1;
    [Inject] private GameParamFactory _params = null!;
    [Inject] private CollectableItemsFactory _items = null!;
    [Inject] private PlayerView _player = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private AdSystem _ads = null!;

    private GameProgress? _rewardTime;
    /// <summary>
    /// The handlers are kept in fields so that the same delegates serve for adding and removing.
    /// They stay null if SetConfig finds no level record, which OnDestroy checks.
    /// </summary>
    private Action<Collider>? _onBuyEnter;
    private Action<Collider>? _onBuyExit;
    private Action<Collider>? _onCollectEnter;
    private Action<Collider>? _onCollectExit;
    private Action? _onPlayerStop;
    private Action? _onRewardTick;
    private bool _configured;
    /// <summary>
    /// Concerns the buy zone only; the claim zone raises the player's own flag but not this one.
    /// </summary>
    private bool _playerEnter;
    /// <summary>
    /// True exactly while _onPlayerStop is subscribed, which prevents a double subscription.
    /// </summary>
    private bool _waitingStop;
    /// <summary>
    /// True from the request for an advertisement until its answer; meanwhile the claim zone
    /// ignores the player and ShowAd refuses a second request.
    /// </summary>
    private bool _adPending;
    private int _rewardCount;
    private int _currentReward;
    /// <summary>
    /// Number of claims paid so far. A callback that captured an older value belongs to money that
    /// is already gone.
    /// </summary>
    private int _generation;

    /// <summary>A claim paid out: the station and the amount.</summary>
    public event Action<RewardPoint, int>? OnClaimed;

    public PointStorageView? SpawnStorage => _spawnStorage;
    public InteractiveView? InteractiveView => _interactiveView;
    public InteractiveView? BuyInteractive => _buyInteractive;
    public GameObject? Body => _body;
    public GameParamType SpawnItemType => _spawnItemType;
    public Vector3 PbOffset => _pbOffset;
    public GameObject? TickObject => _tick;
    public SoftReceivedPlace SoftReceivedPlace => _softReceivedPlace;

    /// <summary>Money gathered so far, and the most it gathers.</summary>
    public int CurrentReward => _currentReward;
    public int RewardCount => _rewardCount;
    public GameProgress? RewardTimer => _rewardTime;

    /// <summary>"gathered / capacity" as last shown (made when read: the label takes the characters).</summary>
    public string Text
    {
        get
        {
            if (_shownCount is null) return "";
            Span<char> text = stackalloc char[SHOWN_CHARS];
            return new string(WriteShown(text));
        }
    }

    // Two whole numbers and " / " always fit.
    private const int SHOWN_CHARS = 32;

    /// <summary>
    /// The values last put on the label, kept apart from the live ones. _shownCount is null until
    /// the count is first shown, and Text is empty until then.
    /// </summary>
    private int _shownReward;
    private int? _shownCount;

    public override SpendFallback SpendFallback => SpendFallback.WholeBalance;
    public override bool IsSpendPresent() => _playerEnter;

    public override void SetConfig(BasePointConfig? config)
    {
        _spawnStorage?.Init();
        var record = (_overrideConfig ? _localConfig : config)?.FindLevel(_game.Level);
        // Without a record for the current game level nothing below is set up: no timer, no
        // listeners, and IsConfigured stays false.
        if (record is null) return;
        base.SetConfig(config);
        _configured = true;
        _params.CreateParams(this, record.Params);
        _onRewardTick ??= OnRewardTick;
        var period = _params.GetParamValue(this, GameParamType.RewardTime);
        // A period of zero or less is replaced by 1, so the looped timer has a positive length.
        _rewardTime = Progresses.CreateProgress(this, GameParamType.RewardTime, period > 0f ? period : 1f, looped: true, updatable: true, saved: false);
        _rewardTime.CompletedEvent -= _onRewardTick;
        _rewardTime.CompletedEvent += _onRewardTick;
        _rewardTime.Reset();
        // Stays paused until CompleteBuy calls Play, so nothing gathers before the purchase.
        _rewardTime.Pause();
        _rewardCount = (int)(config?.GetParam(_game.Level, GameParamType.RewardCount)?.BaseValue ?? _params.GetParamValue(this, GameParamType.RewardCount));
        _onBuyEnter ??= OnBuyEnter;
        _onBuyExit ??= OnBuyExit;
        _onCollectEnter ??= OnCollectEnter;
        _onCollectExit ??= OnCollectExit;
        _onPlayerStop ??= OnPlayerStop;
        _buyInteractive?.Listen(_onBuyEnter, _onBuyExit);
        _interactiveView?.Listen(_onCollectEnter, _onCollectExit);
        // The zones and the body start hidden; CompleteBuy shows the body and the claim zone.
        _buyInteractive?.GameObject.SetActive(false);
        _body?.SetActive(false);
        _interactiveView?.GameObject.SetActive(false);
        UpdateText();
    }

    public bool IsConfigured => _configured;

    // ---- purchase ----

    private void OnBuyEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER || IsBought) return;
        _playerEnter = true;
        _player.SetIsPlayerEnterFlag(true);
        // A second enter without an exit must not subscribe again, or one stop would call
        // OnPlayerStop twice.
        if (_waitingStop) return;
        _waitingStop = true;
        // Payment waits for the player to stop, so merely crossing the zone costs nothing.
        _player.OnPlayerStop += _onPlayerStop;
    }

    private void OnBuyExit(Collider other)
    {
        StopWaiting();
        _playerEnter = false;
        _player.SetIsPlayerEnterFlag(false);
    }

    private void OnPlayerStop()
    {
        // Unsubscribes first, so one entry leads to at most one start of the spend routine.
        StopWaiting();
        if (!IsBought && _playerEnter) SpendRoutine.Start();
    }

    private void StopWaiting()
    {
        if (!_waitingStop) return;
        _waitingStop = false;
        _player.OnPlayerStop -= _onPlayerStop;
    }

    public override void CompleteBuy(bool byPlayer)
    {
        // The purchase state is cleared here and not left to OnBuyExit, because the buy zone is
        // switched off below.
        StopWaiting();
        _player.SetIsPlayerEnterFlag(false);
        _playerEnter = false;
        _buyInteractive?.HidePointImage();
        _buyInteractive?.Hide();
        _buyInteractive?.GameObject.SetActive(false);
        _interactiveView?.GameObject.SetActive(true);
        if (byPlayer) _interactiveView?.PlayVfx();
        _body?.SetActive(true);
        _rewardTime?.Play();
        base.CompleteBuy(byPlayer);
        // Now that the station is bought, this fills the claim zone's label with the count in
        // place of a price.
        UpdateText();
    }

    public override void Block()
    {
        _body?.SetActive(false);
        base.Block();
    }

    // ---- gathering and claiming ----

    private void OnRewardTick()
    {
        // The tick after the last unit stops the timer. With a cap of 3, ticks one to three bring
        // the total to 3, and the fourth adds nothing and pauses until a claim.
        if (_currentReward >= _rewardCount)
        {
            _rewardTime?.Reset();
            _rewardTime?.Pause();
            return;
        }
        _currentReward++;
        UpdateText();
    }

    private void OnCollectEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER || _adPending) return;
        _player.SetIsPlayerEnterFlag(true);
        // Below the cap the claim is immediate: 7 gathered of 20 pays 7, and with nothing gathered
        // ClaimReward returns at once.
        if (_currentReward < _rewardCount)
        {
            ClaimReward();
            return;
        }
        // Captured by both callbacks, so a button pressed after the reward was claimed in another
        // way pays nothing.
        var generation = _generation;
        // The amounts are fixed when the window opens: 20 gathered offers 20, or 60 with the
        // advertisement.
        _windows.OpenWindow<RewardWindow>(new RewardWindowData
        {
            Placement = AdPlacement.RewardPoint,
            BaseReward = _currentReward,
            AdReward = _currentReward * AD_REWARD_MULTIPLIER,
            IconName = "BonusSoft",
            GetRewardCallback = () =>
            {
                if (generation == _generation) ClaimReward();
            },
            GetAdRewardCallback = () =>
            {
                if (generation == _generation) ShowAd();
            },
        });
    }

    private void OnCollectExit(Collider other) => _player.SetIsPlayerEnterFlag(false);

    /// <summary>Pays what has gathered: up to 10 loose bills, the rest at once; the gathering starts again.</summary>
    public void ClaimReward()
    {
        // An empty claim leaves the generation and the timer alone and raises no OnClaimed.
        if (_currentReward <= 0) return;
        var amount = _currentReward;
        _generation++;
        // For example, 25 gathered gives 10 bills and 15 straight to the balance, while 8 gives 8
        // bills and no direct payment.
        var bills = Math.Min(amount, MAX_BILLS);
        if (_spawnStorage is not null) _items.SpawnItems(_spawnStorage, _spawnItemType, bills, ItemBehaviorType.Jump);
        if (amount > MAX_BILLS) _game.AddCurrency(GameParamType.Soft, amount - MAX_BILLS, _softReceivedPlace);
        _currentReward = 0;
        UpdateText();
        // Only a timer paused at the cap is restarted; a running one keeps its progress towards
        // the next unit.
        if (_rewardTime is { IsPaused: true } timer) timer.Play();
        OnClaimed?.Invoke(this, amount);
    }

    /// <summary>Triples the gathered money after a watched advertisement, then claims it.</summary>
    public void ShowAd()
    {
        if (_adPending || _currentReward <= 0) return;
        _adPending = true;
        var generation = _generation;
        _ads.ShowReward(AdPlacement.RewardPoint, watched =>
        {
            // Lowered before the checks, so an unwatched advertisement also lets the player claim
            // or ask again.
            _adPending = false;
            if (!watched || generation != _generation) return;
            // This may exceed the cap for a moment: 20 becomes 60, which ClaimReward empties at
            // once as 10 bills and 50 paid directly.
            _currentReward *= AD_REWARD_MULTIPLIER;
            ClaimReward();
        });
    }

    public override void UpdateText()
    {
        // Before the purchase the buy zone shows the price, and the shown count is left untouched.
        if (!IsBought)
        {
            _buyInteractive?.SetText(PriceChars(Level));
            return;
        }
        _shownReward = _currentReward;
        _shownCount = _rewardCount;
        Span<char> text = stackalloc char[SHOWN_CHARS];
        _interactiveView?.SetText(WriteShown(text));
    }

    /// <summary>
    /// A reward of 7 with a cap of 20 is written as "7 / 20". SetText and Text share this, so the
    /// label and the property read the same.
    /// </summary>
    private ReadOnlySpan<char> WriteShown(Span<char> text) => new CharWriter(text).Put(_shownReward).Put(" / ").Put(_shownCount ?? 0).Written;

    public override void UpdateInfo() => UpdateText();

    public override void OnDestroy()
    {
        // Removes the stop handler from the player, which would otherwise keep calling a destroyed
        // station.
        StopWaiting();
        if (_onBuyEnter is not null && _onBuyExit is not null) _buyInteractive?.StopListening(_onBuyEnter, _onBuyExit);
        if (_onCollectEnter is not null && _onCollectExit is not null) _interactiveView?.StopListening(_onCollectEnter, _onCollectExit);
        Progresses.RemoveProgresses(this);
        _params.RemoveParams(this);
        _rewardTime = null;
        base.OnDestroy();
    }
}
