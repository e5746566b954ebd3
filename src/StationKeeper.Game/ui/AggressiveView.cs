using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>
/// Decides when a prisoner in a cell riots: every few seconds, while fewer prisoners riot than the open
/// rooms allow, one who has served long enough and never rioted starts; the tutorial has its own riot of
/// a former VIP. It also keeps the count of happy leavers the prisoners smile at.
/// </summary>
public sealed class AggressiveView : BaseView, IGameProgress
{
    // The stations' registry comes before the unit factory: the units' pool, made with the factory, needs the registry made first.
    [Inject] private PointsFactory _points = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private GameProgressFactory _progresses = null!;
    [Inject] private UnitFactory _unitFactory = null!;
    [Inject] private AppEventProvider _events = null!;
    private readonly List<AIUnit> _candidates = new();
    private GameProgress? _aggressiveProgress;
    private GameProgress? _tutorialAggressiveProgress;
    private int _happyCount;
    private int _aggressiveCount = 2;
    private int _countForTutorial;
    private Action? _onAggressive;
    private Action? _onTutorialAggressive;
    private Action<BasePointView>? _onPurchased;

    /// <summary>Raised when a prisoner starts a riot.</summary>
    public event Action<AIUnit>? OnRiotStarted;

    public int HappyCount => _happyCount;

    /// <summary>How many prisoners may riot at once.</summary>
    public int AggressiveCount => _aggressiveCount;

    public GameProgress? AggressiveProgress => _aggressiveProgress;
    public GameProgress? TutorialAggressiveProgress => _tutorialAggressiveProgress;

    public override void Init()
    {
        var balance = _balance.DefaultBalance;
        _aggressiveCount = balance.AggressivePrisoners.StartCount;
        // Room for every prisoner the factory can hold: picking a riot's candidate never grows the list.
        _candidates.Capacity = Math.Max(_candidates.Capacity, _unitFactory.GetAllUnit().Capacity);
        // Rooms already open (a restored game) allow their riots too; rooms bought later add theirs.
        var points = _points.GetPoints();
        for (var i = 0; i < points.Count; i++)
            if (points[i] is NewAreaPoint { IsBought: true } area) _aggressiveCount += RoomValue(area.AreaPointType1);
        _onPurchased ??= OnPointPurchased;
        _points.OnPointPurchased -= _onPurchased;
        _points.OnPointPurchased += _onPurchased;
        if (_aggressiveProgress is null)
        {
            _onAggressive = AggressiveProgressCompleted;
            _aggressiveProgress = _progresses.CreateProgress(this, GameParamType.AggressiveProgress, balance.AggressiveProgress, looped: true, updatable: true, saved: false);
            _aggressiveProgress.CompletedEvent += _onAggressive;
            _aggressiveProgress.Pause();
        }
        if (_tutorialAggressiveProgress is null)
        {
            _onTutorialAggressive = StarTutorialAggressiveProgress;
            _tutorialAggressiveProgress = _progresses.CreateProgress(this, GameParamType.TutorialAggressiveProgress, balance.TutorialAggressiveProgress, looped: true, updatable: true, saved: false);
            _tutorialAggressiveProgress.CompletedEvent += _onTutorialAggressive;
            _tutorialAggressiveProgress.Pause();
        }
    }

    public void PlayNormalAggressive() => _aggressiveProgress?.Play();

    public void PlayTutorialAggressive() => _tutorialAggressiveProgress?.Play();

    /// <summary>A new area opened: more prisoners may riot at once.</summary>
    public void IncreaseAggressiveCount(int value) => _aggressiveCount += value;

    private void OnPointPurchased(BasePointView point)
    {
        if (point is NewAreaPoint area) IncreaseAggressiveCount(RoomValue(area.AreaPointType1));
    }

    private int RoomValue(AreaPointType type)
    {
        var rooms = _balance.DefaultBalance.AggressivePrisoners;
        return type switch
        {
            AreaPointType.ExpandRoom => rooms.ExpandRoom1,
            AreaPointType.VisitorsRoom => rooms.Room2,
            AreaPointType.JudicialRoom => rooms.Room3,
            _ => 0,
        };
    }

    public void IncreaseHappyCount() => _happyCount++;

    public void ResetHappyCount() => _happyCount = 0;

    /// <summary>Below the cap, one prisoner who sits in a cell, has served long enough and never rioted starts a riot.</summary>
    public void AggressiveProgressCompleted()
    {
        var prisoners = _unitFactory.GetAllPrisonersCellType1();
        var angry = 0;
        for (var i = 0; i < prisoners.Count; i++)
            if (prisoners[i].EmojiState == EmotionState.Angry) angry++;
        if (angry >= _aggressiveCount) return;
        _candidates.Clear();
        for (var i = 0; i < prisoners.Count; i++)
        {
            var unit = prisoners[i];
            if (unit.IsHasCurrentCell() && unit.IsTimerLowValue() && unit.EmojiState != EmotionState.Angry && !unit.IsWasAngry()) _candidates.Add(unit);
        }
        if (_candidates.Count == 0) return;
        StartRiot(_candidates[Random.Range(0, _candidates.Count)]);
    }

    /// <summary>The tutorial's riot: a former VIP in a cell.</summary>
    public void StarTutorialAggressiveProgress()
    {
        var prisoners = _unitFactory.GetAllPrisonersCellType1();
        _candidates.Clear();
        for (var i = 0; i < prisoners.Count; i++)
        {
            var unit = prisoners[i];
            if (unit.IsHasCurrentCell() && unit.EmojiState != EmotionState.Angry && !unit.IsWasAngry() && unit.IsWasVip()) _candidates.Add(unit);
        }
        if (_candidates.Count == 0) return;
        StartRiot(_candidates[Random.Range(0, _candidates.Count)]);
        _tutorialAggressiveProgress?.Pause();
        _countForTutorial++;
        if (_countForTutorial == 1) _events.TriggerEvent(AppEventType.Tutorial, GameEvents.ContinueTutorial);
    }

    public override void OnDestroy()
    {
        if (_onPurchased is not null) _points.OnPointPurchased -= _onPurchased;
    }

    private void StartRiot(AIUnit unit)
    {
        unit.StartAggressiveBehaviour();
        OnRiotStarted?.Invoke(unit);
    }
}
