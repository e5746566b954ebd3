using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// A money case on the floor, dropped by a cash register now and then instead of a payment. Walking onto it
/// opens the reward window: the first case ever pays its reward for free; later ones pay it free or
/// <c>AdMultiplier</c> times over after an advertisement. A case pays once, then goes back to its pool.
/// </summary>
public sealed class RewardCase : BaseView
{
    private const float BOB_HEIGHT = 0.1f;
    private const float BOB_SECONDS = 1f;
    private const float BOB_DELAY = 2f;

    [SerializeField] private InteractiveView? _interactiveView = null;
    [SerializeField] private GameObject? _model = null;
    [SerializeField] private CameraLook? _cameraLook = null;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private AdSystem _ads = null!;
    [Inject] private GameSystem _game = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private TweenManager _tweens = null!;

    private RewardCaseConfig _rewardCaseConfig = new();
    private Action<Collider>? _onEnter;
    private Action<Collider>? _onExit;
    private Tween _bobTween;
    private int _generation;
    private bool _paid;
    private bool _adPending;

    /// <summary>What dropped the case (a cash register, or a unit in the tutorial).</summary>
    public object? Owner { get; set; }

    /// <summary>Raised once, when the case has paid.</summary>
    public event Action<RewardCase>? OnGetReward;

    public InteractiveView? Zone => _interactiveView;
    public bool IsPaid => _paid;

    public override void Reset(params object[] args)
    {
        _rewardCaseConfig = _balance.DefaultBalance.RewardCaseConfig;
        _generation++;
        _paid = false;
        _adPending = false;
        Owner = null;
        if (args.Length > 0 && args[0] is Vector3 position) Transform.Position = position;
        if (_model is not null)
        {
            _model.Transform.LocalPosition = Vector3.Zero;
            _bobTween.Kill();
            _bobTween = _tweens.LocalMove(_model.Transform, new Vector3(0f, BOB_HEIGHT, 0f), BOB_SECONDS)
                .SetDelay(BOB_DELAY).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        _onEnter ??= InteractiveEnter;
        _onExit ??= InteractiveExit;
        _interactiveView?.Listen(_onEnter, _onExit);
    }

    private void InteractiveEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER || _paid || _adPending) return;
        var amount = _rewardCaseConfig.RewardAmount;
        if (_flags.Has(GameFlag.FreeRewardedCase))
        {
            _windows.OpenWindow<RewardWindow>(new RewardWindowData
            {
                Placement = AdPlacement.RewardedCase,
                BaseReward = amount,
                AdReward = amount * _rewardCaseConfig.AdMultiplier,
                IconName = "RewardedCase",
                GetRewardCallback = Guarded(GetReward),
                GetAdRewardCallback = Guarded(ShowAd),
            });
            return;
        }
        var window = _windows.OpenWindow<RewardWindow>(new RewardWindowData
        {
            Placement = AdPlacement.RewardedCase,
            AdReward = amount,
            IconName = "RewardedCase",
            LockClose = true,
            GetAdRewardCallback = Guarded(ShowAd),
        });
        window?.HideGetButton();
    }

    private void InteractiveExit(Collider other)
    {
    }

    /// <summary>A window's callback that acts only for this case's present life, and only before it has paid.</summary>
    private Action Guarded(Action action)
    {
        var generation = _generation;
        return () =>
        {
            if (generation == _generation && !_paid) action();
        };
    }

    /// <summary>Pays the case's reward.</summary>
    public void GetReward() => Pay(_rewardCaseConfig.RewardAmount);

    /// <summary>The first case pays at once; later ones after a watched advertisement, multiplied.</summary>
    public void ShowAd()
    {
        if (_paid || _adPending) return;
        if (!_flags.Has(GameFlag.FreeRewardedCase))
        {
            _flags.Set(GameFlag.FreeRewardedCase, true);
            GetReward();
            return;
        }
        _adPending = true;
        var generation = _generation;
        _ads.ShowReward(AdPlacement.RewardedCase, watched => OnAdCompleted(generation, watched));
    }

    private void OnAdCompleted(int generation, bool watched)
    {
        if (generation != _generation) return;
        _adPending = false;
        if (watched) Pay(_rewardCaseConfig.RewardAmount * _rewardCaseConfig.AdMultiplier);
    }

    private void Pay(int amount)
    {
        if (_paid) return;
        _paid = true;
        _game.AddCurrency(GameParamType.Soft, amount, SoftReceivedPlace.reward_case);
        OnGetReward?.Invoke(this);
    }

    /// <summary>The case's camera look, when it has one (the tutorial shows the first case).</summary>
    public void CameraLook() => _cameraLook?.Launch();

    /// <summary>Back to the pool: the bobbing stops and the zone forgets the case's handlers.</summary>
    public void Despawned()
    {
        _generation++;
        _bobTween.Kill();
        if (_onEnter is not null && _onExit is not null) _interactiveView?.StopListening(_onEnter, _onExit);
    }

    public override void OnDestroy()
    {
        _bobTween.Kill();
        base.OnDestroy();
    }
}
