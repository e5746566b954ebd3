using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

/// <summary>
/// SWAT missions: once the visitors' room is open, a mission is created every <c>MissionInterval</c>
/// seconds after the last one ended; the player has <c>MissionTime</c> seconds to bring its three resources
/// to the SWAT station. A complete mission pays its reward when collected, or by itself when its time runs
/// out; an incomplete one is removed without pay. One mission at a time; missions are not saved.
/// </summary>
public sealed class SWATMissionsSystem : IGameProgress
{
    /// <summary>Money icons that fly to the counter when a reward is paid.</summary>
    public const int REWARD_ICONS = 10;

    private static readonly string[] Titles = ["hostage release", "assault", "secret mission"];
    private static readonly GameParamType[] Kinds = [GameParamType.Res1, GameParamType.Res2, GameParamType.Res4];

    private readonly LevelSystem _levels;
    private readonly GameFlags _flags;
    private readonly GameBalanceConfigs _balance;
    private readonly BoostSystem _boosts;
    private readonly GameProgressFactory _progresses;
    private readonly GameSystem _game;
    private readonly AppEventProvider _events;
    private readonly DiContainer _container;
    private readonly Action<GameFlag, bool> _onFlagChange;
    private readonly Action _missionCreate;
    private readonly Action _missionTimerUpdate;
    private readonly Action _missionTimeIsOut;
    private SWATMissionSettings _config = new();
    private SWATMissionData? _currentMission;
    private GameProgress? _missionStartProgress;
    private GameProgress? _missionTimeProgress;
    private int _shownSeconds = -1;

    public SWATMissionsSystem(LevelSystem levels, GameFlags flags, GameBalanceConfigs balance, BoostSystem boosts,
        GameProgressFactory progresses, GameSystem game, AppEventProvider events, DiContainer container)
    {
        _levels = levels;
        _flags = flags;
        _balance = balance;
        _boosts = boosts;
        _progresses = progresses;
        _game = game;
        _events = events;
        _container = container;
        _onFlagChange = OnFlagChange;
        _missionCreate = MissionCreate;
        _missionTimerUpdate = MissionTimerUpdate;
        _missionTimeIsOut = MissionTimeIsOut;
        levels.OnGameStart += Init;
    }

    public event Action<SWATMissionData>? MissionCreated;
    public event Action<SWATMissionData>? MissionRemove;
    public event Action<SWATMissionData>? MissionCompleted;
    public event Action<SWATMissionData>? MissionTimeout;
    public event Action<SWATMissionData>? OnCarArrived;

    /// <summary>The mission clock, "01m:05s", on every update of the mission's time.</summary>
    public event MissionClockHandler MissionTimeUpdate = static _ => { };

    /// <summary>A complete mission was paid (collected, or at its time-out).</summary>
    public event Action<SWATMissionData, int>? OnRewardPaid;

    public SWATMissionData? CurrentMission => _currentMission;
    public GameProgress? StartTimer => _missionStartProgress;
    public GameProgress? MissionTimer => _missionTimeProgress;

    // The clock's characters, rewritten in place every second: a mission's countdown makes no strings.
    private readonly char[] _timeChars = new char[32];
    private int _timeLength;

    /// <summary>The mission clock as last shown (made when read).</summary>
    public string TimeText => new(_timeChars, 0, _timeLength);

    public void Init()
    {
        _levels.OnGameStart -= Init;
        _config = _balance.DefaultBalance.SwatMissionSettings;
        if (_flags.Has(GameFlag.VisitorsUnlocked))
        {
            CreateProgresses();
            return;
        }
        _flags.FlagChange -= _onFlagChange;
        _flags.FlagChange += _onFlagChange;
    }

    private void OnFlagChange(GameFlag flag, bool value)
    {
        if (flag != GameFlag.VisitorsUnlocked) return;
        _flags.FlagChange -= _onFlagChange;
        CreateProgresses();
    }

    private void CreateProgresses()
    {
        if (_missionStartProgress is not null) return;
        _missionStartProgress = _progresses.CreateProgress(this, GameParamType.Timer, _config.MissionInterval, looped: false, updatable: true, saved: false);
        _missionStartProgress.CompletedEvent += _missionCreate;
        _missionStartProgress.Reset();
        _missionStartProgress.Play();
        _missionTimeProgress = _progresses.CreateProgress(this, GameParamType.RewardTime, _config.MissionTime, looped: false, updatable: true, saved: false);
        _missionTimeProgress.UpdatedEvent += _missionTimerUpdate;
        _missionTimeProgress.CompletedEvent += _missionTimeIsOut;
        _missionTimeProgress.Reset();
        _missionTimeProgress.Pause();
    }

    /// <summary>Builds a mission with a random title, counts and reward, and announces it.</summary>
    public void MissionCreate()
    {
        if (_currentMission is not null) return;
        var mission = new SWATMissionData { Name = Titles[Core.Random.Range(0, Titles.Length)] };
        for (var i = 0; i < Kinds.Length; i++)
            mission.Resources.Add(new RequireProgressItem { Type = Kinds[i], Count = Core.Random.Range(_config.MinResourceAmount, _config.MaxResourceAmount + 1) });
        mission.RewardAmount = Core.Random.Range(_config.MinRewardAmount, _config.MaxRewardAmount + 1);
        mission.Timer = _missionTimeProgress;
        _currentMission = mission;
        CheckIncomeBoost();
        MissionCreated?.Invoke(mission);
        _missionStartProgress?.Reset();
        _missionStartProgress?.Pause();
        _shownSeconds = -1;
        _missionTimeProgress?.Reset();
        _missionTimeProgress?.Play();
        MissionTimerUpdate();
    }

    /// <summary>An income boost active when the mission is created multiplies its reward; a later one does not.</summary>
    private void CheckIncomeBoost()
    {
        if (_currentMission is null) return;
        _currentMission.RewardAmount = (int)(_currentMission.RewardAmount * _boosts.GetBoostValue(GameParamType.BoostIncome));
    }

    /// <summary>The SWAT car has reached its station.</summary>
    public void CarArrived()
    {
        if (_currentMission is { } mission) OnCarArrived?.Invoke(mission);
    }

    /// <summary>One item of <paramref name="res"/> was handed over at the station.</summary>
    public void UpdateProgress(GameParamType res, int amount) => _currentMission?.UpdateProgress(res, amount);

    /// <summary>Every requested item has been delivered.</summary>
    public void MissionComplete()
    {
        if (_currentMission is not { } mission || mission.IsComplete) return;
        MissionCompleted?.Invoke(mission);
        mission.SetState(SWATMissionData.MissionState.Complete);
        _events.TriggerEvent(AppEventType.Analytics, GameEvents.SWATMissionComplete);
    }

    /// <summary>Pays a mission's reward and removes it; nothing without a mission.</summary>
    public void GetReward()
    {
        if (_currentMission is not { } mission) return;
        _game.AddCurrency(GameParamType.Soft, mission.RewardAmount, SoftReceivedPlace.swat_mission);
        var ui = _container.TryResolve<UIFactory>();
        var player = _container.TryResolve<PlayerView>();
        var camera = _container.TryResolve<GameCamera>();
        if (ui is not null && player is not null && camera is not null)
            ui.SpawnResourceBubble(GameParamType.Soft, REWARD_ICONS, camera.WorldToScreen(player.Transform.Position));
        OnRewardPaid?.Invoke(mission, mission.RewardAmount);
        RemoveMission();
    }

    public void RemoveMission()
    {
        if (_currentMission is not { } mission) return;
        MissionRemove?.Invoke(mission);
        _currentMission = null;
        ResetProgresses();
    }

    private void MissionTimeIsOut()
    {
        if (_currentMission is not { } mission) return;
        MissionTimeout?.Invoke(mission);
        if (mission.IsComplete) GetReward();
        else RemoveMission();
    }

    private void MissionTimerUpdate()
    {
        if (_missionTimeProgress is not { } timer) return;
        var remaining = MathF.Max(0f, timer.TargetValue - timer.CurrentValue);
        var whole = (int)remaining;
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _timeLength = WriteTimeText(remaining, _timeChars);
        MissionTimeUpdate(_timeChars.AsSpan(0, _timeLength));
    }

    /// <summary>"{0:00}m:{1:00}s" of whole minutes and whole seconds left.</summary>
    public static string TimeTextOf(float remaining)
    {
        Span<char> text = stackalloc char[32];
        return new string(text[..WriteTimeText(remaining, text)]);
    }

    /// <summary>Writes "{0:00}m:{1:00}s" of whole minutes and whole seconds left into <paramref name="text"/>; the length written.</summary>
    public static int WriteTimeText(float remaining, Span<char> text) =>
        new CharWriter(text).Put((int)(remaining / 60f), "00").Put("m:").Put((int)(remaining % 60f), "00").Put('s').Length;

    private void ResetProgresses()
    {
        _missionStartProgress?.Play();
        _missionTimeProgress?.Reset();
        _missionTimeProgress?.Pause();
    }
}
