/*
 * Runs one walker through two kinds of job, escorting and supplying, as a state machine.
 * TryFindJudge picks the next job, a GoTo method stores the target, sets the destination and
 * switches state, and Tick waits for Arrived before calling the step that ends that leg. A looped
 * timer calls TryFindJudge again while the walker has no job, and the steps that finish a
 * hand-over call it directly. Both jobs share _currentJudge, while _currentCriminal and _unitsList
 * together tell how far an escort has got. Reset must run before the unit is used, because it
 * creates the cached handlers and the timer.
 */
using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>
/// A judge assistant: escorts a waiting convict to a free judge, and keeps the judges supplied with the
/// item they ask for (so it may run a supply errand while a convict follows it). It finds its own work every
/// half second while it stands or walks back to its pad; a hand-over that fails (no item at the generator,
/// the judge refuses, someone else supplied the judge first) sends it back with empty hands.
/// </summary>
public sealed class AIPolicemanAssistant : CarryingStaffView, IUnitOwner, IGameProgress
{
    /// <summary>
    /// Length in seconds of the looped timer that raises CheckJudge, so a convict or judge that
    /// becomes available may wait up to this long to be noticed.
    /// </summary>
    public const float CHECK_JUDGE_TIME = 0.5f;
    public const string NO_GENERATOR = "Can`t find generator";

    [Inject] private UnitFactory _unitFactory = null!;

    /// <summary>
    /// Convicts that actually follow. TryTakeCriminal is the only place that adds one and it
    /// refuses when the list is not empty, so the count is 0 or 1.
    /// </summary>
    private readonly List<AIUnit> _unitsList = new();
    /// <summary>
    /// Set as soon as a convict is claimed, before it follows. Set with an empty _unitsList
    /// therefore means the walk to the convict has not ended in a take.
    /// </summary>
    private AIUnit? _currentCriminal;
    /// <summary>
    /// Serves both jobs: the judge a convict is being led to, or the judge an item is being fetched
    /// for.
    /// </summary>
    private JudgePoint? _currentJudge;
    private BaseGeneratorView? _currentGenerator;
    private Vector3 _spawnPosition;
    private GameProgress? _checkJudge;
    private bool _waitingOnSpawn;

    /// <summary>It stands at its pad waiting for a judge to come free.</summary>
    public bool WaitingOnSpawn => _waitingOnSpawn;
    private bool _atSpawn;
    private AIPolicemanAssistantState _policemanAssistantState;
    /// <summary>
    /// The handlers are kept in fields so that subscribing and unsubscribing use the same delegate
    /// instance, created once in the first Reset.
    /// </summary>
    private Action<object?>? _onPlayerTakeCriminal;
    private Action? _onJudgeGotItem;
    private Action? _onCheckJudge;

    /// <summary>It set off to a judge with a convict.</summary>
    public event Action<AIPolicemanAssistant>? OnMoveToJudge;

    public UnitOwnerType UnitOwnerType => UnitOwnerType.Policeman;
    public AIPolicemanAssistantState PolicemanAssistantState => _policemanAssistantState;
    public AIUnit? CurrentCriminal => _currentCriminal;
    public JudgePoint? CurrentJudge => _currentJudge;
    public IReadOnlyList<AIUnit> UnitsList => _unitsList;
    public Vector3 SpawnPosition => _spawnPosition;

    public override void Reset(UnitConfig config)
    {
        _onPlayerTakeCriminal ??= OnPlayerTakeCriminal;
        _onJudgeGotItem ??= OnJudgeGotItem;
        _onCheckJudge ??= CheckJudge;
        // Old subscriptions go before the fields are cleared; once the reference is null there is
        // nothing left to unsubscribe from.
        ForgetCriminal();
        ForgetJudge();
        _unitsList.Clear();
        _currentGenerator = null;
        _atSpawn = false;
        // None makes the later switch to Idle a real change. If the unit were reset while already
        // Idle, SetPolicemanState would return early and skip the idle pose.
        _policemanAssistantState = AIPolicemanAssistantState.None;
        base.Reset(config);
        // The timer is created once and reused. Creating it on each Reset would add another
        // subscription and run CheckJudge several times per interval.
        if (_checkJudge is null)
        {
            _checkJudge = Progresses.CreateProgress(this, GameParamType.Timer, CHECK_JUDGE_TIME, looped: true, updatable: true, saved: false);
            _checkJudge.CompletedEvent += _onCheckJudge;
        }
        _checkJudge?.Reset();
        _checkJudge?.Play();
        SetPolicemanState(AIPolicemanAssistantState.Idle);
        _isFree = true;
    }

    public void SetSpawnPosition(Vector3 position) => _spawnPosition = position;

    private void SetPolicemanState(AIPolicemanAssistantState state)
    {
        // Entering the current state again does nothing, so callers may repeat a GoTo call to
        // change only the destination without restarting the pose.
        if (state == _policemanAssistantState) return;
        _policemanAssistantState = state;
        switch (state)
        {
            case AIPolicemanAssistantState.GoToСriminal:
                MakeBusy();
                SetState(UnitState.Moving, 0.2f);
                break;
            case AIPolicemanAssistantState.Idle:
                _isFree = true;
                PoseIdle();
                break;
            case AIPolicemanAssistantState.WaitFreeJudge:
                _waitingOnSpawn = false;
                SetDestination(_spawnPosition);
                _isFree = true;
                PoseMoving();
                break;
            case AIPolicemanAssistantState.GoToSpawn:
                PoseMoving();
                break;
            // Covers the working states that need no special pose: going to a judge, a generator
            // or a judge's resource point, and taking a convict.
            default:
                MakeBusy();
                PoseMoving();
                break;
        }
    }

    /// <summary>Every half second: while it stands or heads home, look for work.</summary>
    private void CheckJudge()
    {
        // Working states are left out so the timer cannot redirect an errand that is under way.
        if (_policemanAssistantState is AIPolicemanAssistantState.Idle or AIPolicemanAssistantState.GoToSpawn or AIPolicemanAssistantState.WaitFreeJudge)
            TryFindJudge();
    }

    /// <summary>The first judge bought and on duty with nobody in its dock.</summary>
    private JudgePoint? FreeJudge()
    {
        // The judge found is not reserved, so another prisoner may get there first. That is why
        // TryPutCriminal checks the dock again on arrival.
        var judges = _points.GetPointsViewTypeOf(PointType.JudgePoint);
        for (var i = 0; i < judges.Count; i++)
            if (judges[i] is JudgePoint { IsBought: true, GameObject.ActiveInHierarchy: true, PrisonerCount: <= 0 } judge) return judge;
        return null;
    }

    /// <summary>The first convict waiting on its seat that no policeman has claimed.</summary>
    private AIUnit? UnclaimedConvict()
    {
        var units = _unitFactory.GetAllUnit();
        for (var i = 0; i < units.Count; i++)
            if (units[i] is { Skin: UnitSkinType.Convicted, State: UnitState.Waiting } unit && !unit.IsHasPoliceMan()) return unit;
        return null;
    }

    public void TryFindJudge()
    {
        // Nothing claimed and nobody following. A convict is fetched only if a judge is free at
        // this moment; with convicts waiting but the docks full, the time goes into supplying
        // instead.
        if (_currentCriminal is null && _unitsList.Count == 0)
        {
            if (FreeJudge() is not null && UnclaimedConvict() is { } convict) GoToCriminal(convict);
            else GoSupplying();
            return;
        }
        // A convict is following. Delivering it comes first; with no free dock it comes along on a
        // supply errand, and DeliverResource calls this method again afterwards.
        if (_currentCriminal is not null && _unitsList.Count == 1)
        {
            _currentCriminal = _unitsList[0];
            if (FreeJudge() is { } judge) GoToJudge(judge);
            else GoSupplying();
            return;
        }
        // Two cases remain: a follower with no _currentCriminal, which can still go to a free
        // judge, and a claimed convict that is not following, which leads home.
        if (_unitsList.Count == 1 && FreeJudge() is { } free) GoToJudge(free);
        else GoToSpawn();
    }

    /// <summary>A judge that may be approached gets its item fetched; none → home.</summary>
    private void GoSupplying()
    {
        var judges = _points.GetPointsViewTypeOf(PointType.JudgePoint);
        for (var i = 0; i < judges.Count; i++)
        {
            // IsCanCame is cleared by GoToItemGenerator, so a judge whose item is already being
            // fetched is passed over here and two assistants do not serve the same request.
            if (judges[i] is not JudgePoint { IsBought: true, IsCanCame: true } judge) continue;
            GoToItemGenerator(judge);
            return;
        }
        GoToSpawn();
    }

    public void GoToCriminal(AIUnit unit)
    {
        // One convict at a time: while somebody follows, a new claim is ignored.
        if (_unitsList.Count > 0) return;
        ForgetCriminal();
        // Leaving the Waiting state and setting the policeman flag both take the convict out of
        // UnclaimedConvict, so no other assistant picks it during the walk.
        unit.SetState(UnitState.WaitingCop, 0f);
        unit.SetCurrentAssistant(this);
        unit.SetIsHasPoliceMan(true);
        unit.OnPlayerTakeCriminal += _onPlayerTakeCriminal;
        _currentCriminal = unit;
        _atSpawn = false;
        SetDestination(unit.Transform.Position);
        SetPolicemanState(AIPolicemanAssistantState.GoToСriminal);
    }

    /// <summary>The player took the convict first.</summary>
    private void OnPlayerTakeCriminal(object? assistant)
    {
        // Read before GoToSpawn changes the state. The reference is dropped only if the assistant
        // was still on its way to the convict.
        var walking = _policemanAssistantState == AIPolicemanAssistantState.GoToСriminal;
        if (_currentCriminal is not null) _currentCriminal.OnPlayerTakeCriminal -= _onPlayerTakeCriminal;
        if (walking) _currentCriminal = null;
        GoToSpawn();
    }

    public void TryTakeCriminal()
    {
        var unit = _currentCriminal;
        if (unit is null)
        {
            GoToSpawn();
            return;
        }
        // Returning without a state change keeps the assistant beside the convict, and a later
        // Tick tries again until the take can start.
        if (!unit.CanStartTake() || _unitsList.Count > 0) return;
        // A passing state: TryFindJudge at the end of this method normally replaces it within the
        // same call.
        SetPolicemanState(AIPolicemanAssistantState.TakeCriminal);
        _unitsList.Add(unit);
        unit.SetOwner(this, false);
        unit.StartTake(Transform);
        unit.ChangeSpeed(this);
        TryFindJudge();
    }

    public void GoToJudge(JudgePoint judge)
    {
        _currentJudge = judge;
        _atSpawn = false;
        // Aims at the prisoner entrance if the judge has one, otherwise at the judge itself.
        SetDestination((judge.PrisonerEnterView?.Transform ?? judge.Transform).Position);
        SetPolicemanState(AIPolicemanAssistantState.GoToJudge);
        // Raised last, so listeners already see the new judge, destination and state.
        OnMoveToJudge?.Invoke(this);
    }

    public void TryPutCriminal()
    {
        var judge = _currentJudge;
        // The dock may have filled during the walk. The convict stays in _unitsList, so the next
        // timer check looks for another judge for it.
        if (judge is null || judge.PrisonerCount > 0)
        {
            _currentJudge = null;
            GoToSpawn();
            return;
        }
        var unit = judge.TryPutCriminalFromPolice(this);
        if (unit is not null)
        {
            _unitsList.Remove(unit);
            if (_currentCriminal is not null) _currentCriminal.OnPlayerTakeCriminal -= _onPlayerTakeCriminal;
            // Marks the dock as taken before TryFindJudge runs below. With the count at 1,
            // FreeJudge skips this judge; at 0 it could be chosen again at once.
            judge.SetPrisonerCount(1);
            _currentCriminal = null;
            _currentJudge = null;
        }
        TryFindJudge();
    }

    public void GoToItemGenerator(JudgePoint judge)
    {
        _currentJudge = judge;
        // Claims the request before the walk starts, which hides this judge from GoSupplying.
        judge.SetIsCanCame(false);
        if (GeneratorOf(judge.RequestedKind) is { } generator) GoToGenerator(generator);
        else Log.Error(NO_GENERATOR);
    }

    public void GoToGenerator(BaseGeneratorView generator)
    {
        // Kept until delivery, because DeliverResource reads SpawnItemType from it to tell the
        // judge what is being handed over.
        _currentGenerator = generator;
        _atSpawn = false;
        SetDestination((generator.SpawnStorage?.Transform ?? generator.Transform).Position);
        SetPolicemanState(AIPolicemanAssistantState.GoToGenerator);
    }

    private void TakeFromGenerator()
    {
        if (_currentGenerator is { } generator && generator.TryTakeItem(this)) GoToJudgeResource();
        else
        {
            DropItems();
            GoToSpawn();
        }
    }

    public void GoToJudgeResource()
    {
        if (_currentJudge is not { } judge)
        {
            DropItems();
            GoToSpawn();
            return;
        }
        SetLayerWeight(1, 1f);
        SetDestination((judge.PutResourcePoint ?? judge.Transform).Position);
        SetPolicemanState(AIPolicemanAssistantState.GoToJudgeResource);
        // Removing before adding keeps a single subscription even if this judge was already being
        // listened to; otherwise one event would run OnJudgeGotItem twice.
        judge.OnGotItem -= _onJudgeGotItem;
        judge.OnGotItem += _onJudgeGotItem;
    }

    private void DeliverResource()
    {
        var judge = _currentJudge;
        if (judge is not null && _currentGenerator is { } generator && judge.PlaceItem(this, generator.SpawnItemType))
        {
            // Unsubscribes and clears the judge before new work is chosen, so a later item for
            // this judge does not send the assistant home from its next job.
            ForgetJudge();
            SetLayerWeight(1, 0f);
            TryFindJudge();
            return;
        }
        DropItems();
        GoToSpawn();
    }

    /// <summary>The judge got its item from someone else first.</summary>
    private void OnJudgeGotItem()
    {
        // Forgetting the judge comes first, so this handler does not stay attached to a judge the
        // assistant no longer serves.
        ForgetJudge();
        DropItems();
        GoToSpawn();
    }

    /// <summary>
    /// Also runs on a timer check that finds no work, even at the pad. The state is then unchanged,
    /// so PoseMoving is not repeated; clearing _atSpawn just lets Tick confirm the arrival again.
    /// </summary>
    public void GoToSpawn()
    {
        SetLayerWeight(1, 0f);
        _atSpawn = false;
        SetDestination(_spawnPosition);
        SetPolicemanState(AIPolicemanAssistantState.GoToSpawn);
    }

    private void ForgetJudge()
    {
        if (_currentJudge is not null && _onJudgeGotItem is not null) _currentJudge.OnGotItem -= _onJudgeGotItem;
        _currentJudge = null;
    }

    private void ForgetCriminal()
    {
        if (_currentCriminal is not null && _onPlayerTakeCriminal is not null) _currentCriminal.OnPlayerTakeCriminal -= _onPlayerTakeCriminal;
        _currentCriminal = null;
    }

    public override void Tick(float deltaTime)
    {
        switch (_policemanAssistantState)
        {
            case AIPolicemanAssistantState.GoToСriminal:
                if (Arrived(ARRIVAL_DISTANCE, deltaTime)) TryTakeCriminal();
                break;
            case AIPolicemanAssistantState.GoToJudge:
                if (Arrived(ARRIVAL_DISTANCE, deltaTime)) TryPutCriminal();
                break;
            case AIPolicemanAssistantState.GoToGenerator:
                if (Arrived(FAR_ARRIVAL_DISTANCE, deltaTime)) TakeFromGenerator();
                break;
            case AIPolicemanAssistantState.GoToJudgeResource:
                if (Arrived(ARRIVAL_DISTANCE, deltaTime)) DeliverResource();
                break;
            case AIPolicemanAssistantState.GoToSpawn or AIPolicemanAssistantState.WaitFreeJudge:
                // _atSpawn lets the arrival be handled once rather than on every frame spent
                // standing at the pad.
                if (_atSpawn || !Arrived(ARRIVAL_DISTANCE, deltaTime)) break;
                _atSpawn = true;
                _waitingOnSpawn = _policemanAssistantState == AIPolicemanAssistantState.WaitFreeJudge;
                PoseIdle();
                break;
        }
    }

    public override void OnDestroy()
    {
        // Handlers come off the convict, the judge and the timer, so none of them can call into a
        // destroyed unit.
        ForgetCriminal();
        ForgetJudge();
        _unitsList.Clear();
        _currentGenerator = null;
        if (_checkJudge is not null && _onCheckJudge is not null) _checkJudge.CompletedEvent -= _onCheckJudge;
        Progresses.RemoveProgresses(this);
        _checkJudge = null;
        OnMoveToJudge = null;
        base.OnDestroy();
    }
}
