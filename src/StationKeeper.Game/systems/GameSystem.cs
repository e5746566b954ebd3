using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The game-wide state not tied to a station: money and the premium currency, the player's level,
/// how many prisoners may wait in each arrival zone, the game state that pauses the frame loop, the
/// minute clock reported to analytics as level start and finish, and the 30-second money batches.
/// </summary>
public sealed class GameSystem : ITickableSystem, IGameParam, IGameProgress
{
    public const float MINUTE_SECONDS = 60f;
    public const float SOFT_EVENT_SECONDS = 30f;

    private readonly LoadingSystem _loadingSystem;
    private readonly LevelSystem _levelSystem;
    private readonly SoftReceivedEventData _eventSoftIncome = new(SoftReceivedType.income);
    private readonly SoftReceivedEventData _eventSoftSpend = new(SoftReceivedType.spend);
    private readonly object[] _oneArg = new object[1];

    [Inject] private ProjectSettings _projectSettings = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private GameParamFactory _paramFactory = null!;
    [Inject] private GameProgressFactory _progressFactory = null!;
    [Inject] private AppEventProvider _events = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private AdSystem _adSystem = null!;

    private GameState _state = GameState.Loading;
    private GameParam? _soft;
    private GameParam? _hard;
    private GameParam? _level;
    private GameParam? _levelTimer;
    private GameParam? _stayPointCount;
    private GameParam? _stayPointCountExpand;
    private GameProgress? _timer;
    private GameProgress? _softEventTimer;

    public GameSystem(LoadingSystem loadingSystem, LevelSystem levelSystem)
    {
        _loadingSystem = loadingSystem;
        _levelSystem = levelSystem;
        _loadingSystem.OnLoadedGame += OnLoadedGame;
        _levelSystem.OnLoadedLevel += OnLoadedLevel;
    }

    /// <summary>Raised after every spending of a currency, with the amount taken (a station's bill, a hire, an upgrade, a skill).</summary>
    public event Action<GameParamType, float>? OnCurrencySpent;

    public GameState State => _state;

    /// <summary>True while loading or paused: the frame loop then advances nothing.</summary>
    public bool GamePaused => _state is GameState.Loading or GameState.Pause;

    /// <summary>Pauses a running game (the frame loop stands still) or lets a paused one run on; a game still loading stays loading.</summary>
    public void SetPaused(bool paused)
    {
        if (_state == GameState.Loading) return;
        _state = paused ? GameState.Pause : GameState.Play;
    }

    /// <summary>The player's level number (in a development build, the id of the live level).</summary>
    public int Level => _projectSettings.DevBuild
        ? _levelSystem.CurrentLevel?.Id ?? 0
        : (int)(_level?.Value ?? 0f);

    /// <summary>The money parameter.</summary>
    public GameParam Soft => _soft ?? throw new InvalidOperationException("GameSystem.Init has not run yet.");

    public GameParam? Hard => _hard;
    public GameParam? LevelTimer => _levelTimer;
    public SoftReceivedEventData SoftIncome => _eventSoftIncome;
    public SoftReceivedEventData SoftSpend => _eventSoftSpend;

    /// <summary>Creates the saved parameters with their new-game values and starts the clocks; the save overwrites them afterwards.</summary>
    public void Init()
    {
        var balance = _balance.DefaultBalance;
        CreateSaved(GameParamType.DailyQuestsRewardReceived, 0f);
        _level = CreateSaved(GameParamType.Level, 1f);
        _soft = CreateSaved(GameParamType.Soft, balance.StartSoft);
        _hard = CreateSaved(GameParamType.Hard, 0f);

        _timer = _progressFactory.CreateProgress(this, GameParamType.Timer, MINUTE_SECONDS, looped: true, updatable: true, saved: false);
        _timer.CompletedEvent -= OnCompleteTimer;
        _timer.CompletedEvent += OnCompleteTimer;
        _timer.Reset();
        _softEventTimer = _progressFactory.CreateProgress(this, GameParamType.None, SOFT_EVENT_SECONDS, looped: true, updatable: true, saved: false);
        _softEventTimer.CompletedEvent -= SendSoftReceivedEvent;
        _softEventTimer.CompletedEvent += SendSoftReceivedEvent;
        _softEventTimer.Reset();

        _levelTimer = CreateSaved(GameParamType.Timer, 1f);
        _stayPointCount = CreateSaved(GameParamType.StayPointCount, balance.StayPointCount);
        _stayPointCountExpand = CreateSaved(GameParamType.StayPointCountExpand, balance.StayPointCountExpand);
        // The skills window's capacity levels, bought with money and kept with the game.
        CreateSaved(GameParamType.CapacityLevel, 0f);
    }

    private GameParam CreateSaved(GameParamType type, float value)
    {
        var param = _paramFactory.CreateParam(this, type, value, saved: true);
        param.SetValue(value, true);
        return param;
    }

    public void IncLevel() => _level?.Change(1f);

    public void AddCurrency(GameParamType type, float value, SoftReceivedPlace place)
    {
        switch (type)
        {
            case GameParamType.Hard:
                _hard?.Change(value);
                break;
            case GameParamType.Soft:
                _soft?.Change(value);
                _eventSoftIncome.UpdateParam(place, (int)value);
                break;
        }
    }

    public bool IsEnoughCurrency(GameParamType type, float needed) => type switch
    {
        GameParamType.Soft => _soft is not null && needed <= _soft.Value,
        GameParamType.Hard => _hard is not null && needed <= _hard.Value,
        _ => false,
    };

    /// <summary>Takes the amount without any check (callers check first); the spend batch counts it for the player's room, and the spent event reports it.</summary>
    public void SpendCurrency(GameParamType type, float value, SoftReceivedPlace place)
    {
        switch (type)
        {
            case GameParamType.Hard:
                if (_hard is null) break;
                _hard.Change(-value);
                if (value != 0f) OnCurrencySpent?.Invoke(type, value);
                break;
            case GameParamType.Soft:
                if (_soft is null) break;
                _soft.Change(-value);
                if (value != 0f) OnCurrencySpent?.Invoke(type, value);
                break;
        }
        var roomPlace = _levelSystem.CurrentRoomId switch
        {
            1 => SoftReceivedPlace.cashier_1_room_1,
            2 => SoftReceivedPlace.cashier_room_2,
            3 => SoftReceivedPlace.cashier_room_3,
            _ => place,
        };
        _eventSoftSpend.UpdateParam(roomPlace, -(int)value);
    }

    public void ChangeSoftEventData(SoftReceivedType type, SoftReceivedPlace place, int amount)
    {
        if (type == SoftReceivedType.income) _eventSoftIncome.UpdateParam(place, amount);
        else _eventSoftSpend.UpdateParam(place, amount);
    }

    /// <summary>Raises how many prisoners may wait in arrival zone 1 or 2 (bought cells do).</summary>
    public void AddPrisonersCount(GameParamType type, float value)
    {
        if (type == GameParamType.StayPointCount) _stayPointCount?.Change(value);
        else if (type == GameParamType.StayPointCountExpand) _stayPointCountExpand?.Change(value);
    }

    /// <summary>Bound under its own type only, so the frame loop never calls this; the daily restart has no reader.</summary>
    public void Tick(float deltaTime)
    {
    }

    private void OnLoadedGame()
    {
        _loadingSystem.OnLoadedGame -= OnLoadedGame;
        _state = GameState.Play;
        _adSystem.ShowBanner();
        RaiseLevelEvent(GameEvents.LevelStart);
    }

    private void OnLoadedLevel()
    {
        if (_flags.Has(GameFlag.TutorialFinished)) _windows.OpenWindow<MainWindow>();
    }

    private void OnCompleteTimer()
    {
        RaiseLevelEvent(GameEvents.LevelFinish);
        _levelTimer?.Change(1f);
        RaiseLevelEvent(GameEvents.LevelStart);
    }

    private void SendSoftReceivedEvent()
    {
        _oneArg[0] = _eventSoftIncome;
        _events.TriggerEvent(GameEvents.SoftReceived, _oneArg);
        _oneArg[0] = _eventSoftSpend;
        _events.TriggerEvent(GameEvents.SoftReceived, _oneArg);
        _oneArg[0] = null!;
        _eventSoftIncome.Reset();
        _eventSoftSpend.Reset();
    }

    private void RaiseLevelEvent(GameEvents gameEvent) =>
        _events.TriggerEvent(gameEvent, _levelTimer?.Value ?? 1f);
}
