using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Decides when interstitials may be shown. Idle until the first game start; once the player has taken the
/// first reward case it shows one when the player idles (every <c>AFKTimeout</c> seconds without an ad) and
/// lets the game's natural pauses show one at most every <c>InteractTimeout</c> seconds. A watched rewarded
/// video counts as an ad: the countdown starts again. The timer is a game progress, so it counts only while
/// the game runs.
/// </summary>
public sealed class InterRepeatSystem : IGameProgress
{
    private readonly LevelSystem _levelSystem;
    [Inject] private AdSystem _adSystem = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private GameProgressFactory _progressFactory = null!;
    [Inject] private GameFlags _flags = null!;
    private InterRepeatConfig _config = new();
    private GameProgress? _interShowProgress;
    private bool _started;
    private bool _listeningFlags;

    public InterRepeatSystem(LevelSystem levelSystem)
    {
        _levelSystem = levelSystem;
        _levelSystem.OnGameStart += Init;
    }

    public bool Started => _started;
    public GameProgress? Timer => _interShowProgress;
    public InterRepeatConfig Config => _config;

    private void Init()
    {
        _levelSystem.OnGameStart -= Init;
        _config = _balance.DefaultBalance.InterstitialRepeatConfig;
        _interShowProgress = _progressFactory.CreateProgress(this, GameParamType.Timer, _config.FirstInterDelay, looped: true, updatable: true, saved: false);
        _interShowProgress.Pause();
        if (_flags.Has(GameFlag.FreeRewardedCase))
        {
            _interShowProgress.CompletedEvent += StartPacing;
            _interShowProgress.Play();
        }
        else
        {
            _listeningFlags = true;
            _flags.FlagChange += OnFlagChange;
        }
        _adSystem.OnCompleted += OnRewardCompleted;
    }

    private void OnFlagChange(GameFlag flag, bool value)
    {
        if (flag != GameFlag.FreeRewardedCase || !_listeningFlags) return;
        _listeningFlags = false;
        _flags.FlagChange -= OnFlagChange;
        StartPacing();
    }

    private void OnRewardCompleted(bool success)
    {
        if (!success || _interShowProgress is null) return;
        if (_started) _interShowProgress.Reset();
        else _interShowProgress.SetTarget(_interShowProgress.TargetValue);
    }

    private void StartPacing()
    {
        var timer = _interShowProgress!;
        timer.CompletedEvent -= StartPacing;
        _started = true;
        timer.Reset();
        timer.SetTarget(_config.AFKTimeout);
        timer.CompletedEvent += OnAfk;
        ShowAfk();
    }

    private void OnAfk() => ShowAfk();

    private void ShowAfk()
    {
        _adSystem.ShowInter(AdPlacement.PlayerAFK);
        _interShowProgress?.Reset();
    }

    /// <summary>A natural pause in play: an interstitial for <paramref name="placement"/>, when the pacing allows one now.</summary>
    public void ShowInter(AdPlacement placement)
    {
        if (!_started || _interShowProgress is null || _interShowProgress.CurrentValue < _config.InteractTimeout) return;
        _adSystem.ShowInter(placement);
        _interShowProgress.Reset();
    }
}
