/*
 * Checks how progress timers count, complete, pause, restart and return to their pool, using a
 * real GameProgressFactory over a real ObjectPool. Create makes a progress and attaches listeners
 * that write "u" or "c" plus the current value to _log, so one list shows both the order of events
 * and the value each listener saw. Tests then move time with Tick and compare the log, state and
 * count. xUnit builds a new instance for each test, so the pool, factory and log start fresh every
 * time.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

public sealed class GameProgressTests
{
    private sealed class Owner : IGameProgress;

    /// <summary>
    /// Kept as a field beside the factory so that a test can read ActiveCount and see whether a
    /// removed progress went back.
    /// </summary>
    private readonly ObjectPool<GameProgress> _pool = new(() => new GameProgress(), 100);
    private readonly GameProgressFactory _factory;
    private readonly List<string> _log = new();

    public GameProgressTests() => _factory = new GameProgressFactory(_pool);

    /// <summary>
    /// Each call gets a new Owner unless one is passed, because the factory returns the existing
    /// progress when owner and type both match. Passing an owner that already has this type would
    /// therefore attach a second pair of listeners to the same object and double its log entries.
    /// </summary>
    private GameProgress Create(float target, bool looped, bool updatable = true, IGameProgress? owner = null, GameParamType type = GameParamType.Timer)
    {
        var p = _factory.CreateProgress(owner ?? new Owner(), type, target, looped, updatable, false);
        // The value is read when the event is raised, not when the test asserts, which is how a
        // clamp or reset between the two events becomes visible.
        p.UpdatedEvent += () => _log.Add($"u{p.CurrentValue}");
        p.CompletedEvent += () => _log.Add($"c{p.CurrentValue}");
        return p;
    }

    [Fact]
    public void FreshProgressIsActiveAtZero()
    {
        var p = Create(2f, false);
        Assert.True(p.IsActive);
        Assert.Equal(0f, p.ProgressValue);
        Assert.Equal(2f, p.LeftValue);
        Assert.Equal("0 / 2", p.ToString());
    }

    [Fact]
    public void NonLoopedCompletesOnceAtTheTarget()
    {
        var p = Create(2f, false);
        // Six steps make 3 s against a target of 2 s. The fourth step completes it, and the last
        // two must add nothing to the log.
        for (var i = 0; i < 6; i++) _factory.Tick(0.5f);

        Assert.Equal(new[] { "u0.5", "u1", "u1.5", "u2", "c2" }, _log);
        Assert.True(p.IsCompleted);
        Assert.Equal(2f, p.CurrentValue);
        Assert.Equal(1f, p.ProgressValue);
    }

    [Fact]
    public void OvershootIsClampedAfterTheUpdateIsSeen()
    {
        var p = Create(1f, false);
        _factory.Tick(1.5f);
        // The update listener sees the raw 1.5; the count is cut to the target of 1 before the
        // completion listener runs.
        Assert.Equal(new[] { "u1.5", "c1" }, _log);
        Assert.Equal(1f, p.CurrentValue);
    }

    [Fact]
    public void LoopedBigStepCompletesOnceAndDropsTheOvershoot()
    {
        var p = Create(1f, true);
        _factory.Tick(3.5f);
        // A step of 3.5 covers the target three times, yet completion is raised once. The count is
        // already back at 0 when that listener runs, and the remaining time is not carried over.
        Assert.Equal(new[] { "u3.5", "c0" }, _log);
        Assert.Equal(0f, p.CurrentValue);
        Assert.True(p.IsActive);
    }

    /// <summary>
    /// With a target of 0 the count of 0 already meets it, so Reset itself completes the progress
    /// and only then raises the update. Looping changes the final state but not the order of
    /// events.
    /// </summary>
    [Theory]
    [InlineData(false, "c0,u0", GameProgressState.Completed)]
    [InlineData(true, "c0,u0", GameProgressState.Active)]
    public void ResetWithZeroTargetCompletesBeforeItsUpdate(bool looped, string expected, GameProgressState state)
    {
        var p = Create(0f, looped);
        p.Reset();
        Assert.Equal(expected, string.Join(",", _log));
        Assert.Equal(state, p.State);
    }

    [Fact]
    public void PausedAndNotUpdatableProgressesDoNotAdvance()
    {
        var paused = Create(5f, false).Pause();
        var manual = Create(5f, false, updatable: false);
        _factory.Tick(1f);
        Assert.Equal(0f, paused.CurrentValue);
        Assert.Equal(0f, manual.CurrentValue);

        // A manual change moves the count in any state but completes only while active.
        paused.Change(10f, true);
        // The count stands at 10 against a target of 5: while paused it is neither clamped nor
        // completed.
        Assert.True(paused.IsPaused);
        Assert.Equal(10f, paused.CurrentValue);
        // Play makes the progress active again, so the following CheckProgress can act on the 10
        // already counted.
        paused.Play();
        paused.CheckProgress();
        Assert.True(paused.IsCompleted);
    }

    [Theory]
    [InlineData(GameProgressState.Completed, GameProgressState.Active)]
    [InlineData(GameProgressState.Paused, GameProgressState.Active)]
    [InlineData(GameProgressState.Active, GameProgressState.Active)]
    [InlineData(GameProgressState.None, GameProgressState.None)]
    public void PlayResumesAndAlwaysNotifies(GameProgressState from, GameProgressState to)
    {
        var p = Create(1f, false);
        var plays = 0;
        p.PlayEvent += () => plays++;
        // SetState puts the progress straight into the row's starting state. None is the one state
        // Play leaves as it is, though PlayEvent is still raised.
        p.SetState(from);
        p.Play();
        Assert.Equal(to, p.State);
        Assert.Equal(1, plays);
    }

    [Fact]
    public void SetTargetRestartsTheCountWithoutNotifying()
    {
        var p = Create(5f, false);
        _factory.Tick(2f);
        // The tick logged "u2"; clearing it makes the final empty check speak for SetTarget alone.
        _log.Clear();
        p.SetTarget(3f);
        Assert.Equal(0f, p.CurrentValue);
        Assert.Equal(3f, p.TargetValue);
        Assert.Empty(_log);
    }

    [Fact]
    public void CreateReturnsTheExistingProgressUntouched()
    {
        var owner = new Owner();
        var p = Create(5f, false, owner: owner);
        p.Pause();
        // Target, looping and updatable all differ from the first call and are ignored, because
        // this owner already has a Timer.
        var again = _factory.CreateProgress(owner, GameParamType.Timer, 9f, true, false, false);
        Assert.Same(p, again);
        Assert.Equal(5f, again.TargetValue);
        Assert.True(again.IsPaused);
        Assert.Same(p, _factory.GetProgress(owner, GameParamType.Timer));
        // The generic overload finds the progress by the owner's class, without needing the
        // instance.
        Assert.Same(p, _factory.GetProgress<Owner>(GameParamType.Timer));
    }

    [Fact]
    public void RemovedProgressFiresDespawnAndIsReusedWithoutListeners()
    {
        var owner = new Owner();
        var p = Create(1f, false, owner: owner);
        var despawned = 0;
        p.DespawnedEvent += () => despawned++;
        // Leaves a recognisable state on the object, checked again once the pool hands it out for
        // another owner.
        p.Pause();

        _factory.RemoveProgresses(owner);
        Assert.Equal(1, despawned);
        Assert.Null(_factory.GetProgress(owner, GameParamType.Timer));

        var reused = _factory.CreateProgress(new Owner(), GameParamType.Speed, 1f, false, true, false);
        Assert.Same(p, reused);
        // The pooled object keeps its last state until its creator runs it.
        Assert.True(reused.IsPaused);
        // Reset makes the progress active, so the change of 1 reaches its target of 1. Listeners
        // left from the first use would write to the log here.
        reused.Reset();
        _log.Clear();
        reused.Change(1f, true);
        // Called directly to show that the old DespawnedEvent listener is gone: the counter stays
        // at 1.
        reused.Despawned();
        Assert.Empty(_log);
        Assert.Equal(1, despawned);
    }

    [Fact]
    public void TickReachesProgressesCreatedDuringTheWalk()
    {
        var owner = new Owner();
        GameProgress? late = null;
        var first = Create(1f, false, owner: owner);
        // The new progress joins the list while Tick is still walking it, so the same walk reaches
        // it and gives it the full 1 s.
        first.CompletedEvent += () => late = _factory.CreateProgress(owner, GameParamType.Speed, 10f, false, true, false);
        _factory.Tick(1f);
        Assert.NotNull(late);
        Assert.Equal(1f, late!.CurrentValue);
    }

    [Fact]
    public void SavedProgressesAreNotTicked()
    {
        var p = _factory.CreateProgress(new Owner(), GameParamType.Timer, 5f, false, true, true);
        _factory.Tick(1f);
        Assert.Equal(0f, p.CurrentValue);
    }

    [Fact]
    public void RemovingASavedProgressTakesItOutOfItsListOnce()
    {
        var owner = new Owner();
        var p = _factory.CreateProgress(owner, GameParamType.Timer, 5f, false, true, true);
        var despawned = 0;
        p.DespawnedEvent += () => despawned++;
        _factory.RemoveProgress(p);
        // The second removal must do nothing: no second despawn event, and no second return to the
        // pool.
        _factory.RemoveProgress(p);
        Assert.Null(_factory.GetProgress(owner, GameParamType.Timer));
        Assert.Equal(1, despawned);
        Assert.Equal(0, _pool.ActiveCount);
    }

    [Fact]
    public void ProgressMovingIntoARemovedSlotWaitsForTheNextFrame()
    {
        var first = Create(1f, false);
        var second = Create(5f, false);
        // Removing the first entry during its own turn moves the second into the slot just
        // visited. The walk goes on to the next slot, so the second misses this frame and gets its
        // first second in the next one.
        first.CompletedEvent += () => _factory.RemoveProgress(first);
        _factory.Tick(1f);
        Assert.Equal(0f, second.CurrentValue);
        _factory.Tick(1f);
        Assert.Equal(1f, second.CurrentValue);
    }
    // The frame advances exactly the timers the walk finds running: a start, stop, creation or removal made
    // between frames or by another timer's completion in the middle of one counts from that moment.
    [Theory]
    [InlineData("none", "1,2,3")]
    [InlineData("play during", "1,2,3")]
    [InlineData("pause during", "0,0,0")]
    [InlineData("remove idle during", "0,1,2")]
    [InlineData("play between", "0,0,1")]
    [InlineData("pause between", "1,2,2")]
    [InlineData("complete between", "1,2,2")]
    [InlineData("reset between", "0,0,1")]
    [InlineData("remove idle between", "1,2,3")]
    [InlineData("made between", "-,-,1")]
    public void TimersAdvanceFromTheMomentTheyStartOrStop(string change, string expected)
    {
        // Creation order is walk order: idle, first, subject, last. With "remove idle during", the
        // later entries move down one place, subject lands on the slot being visited and misses
        // that frame, and last is still reached.
        var idle = Create(1f, false, updatable: false);
        var first = Create(1f, false);
        GameProgress? subject = change == "made between" ? null : Create(10f, false);
        var last = Create(10f, false);
        if (change is "play during" or "play between") subject!.Pause();
        if (change == "reset between") subject!.SetState(GameProgressState.Completed);
        // The target of first is 1, so this runs inside the first frame's Tick, before the walk
        // gets to subject.
        first.CompletedEvent += () =>
        {
            if (change == "play during") subject!.Play();
            if (change == "pause during") subject!.Pause();
            if (change == "remove idle during") _factory.RemoveProgress(idle);
        };

        var seen = new List<string>();
        for (var frame = 0; frame < 3; frame++)
        {
            // The "between" changes come just before the third Tick, so the first two values show
            // the old behaviour and the third shows the change.
            if (frame == 2)
            {
                if (change == "play between") subject!.Play();
                if (change == "pause between") subject!.Pause();
                if (change == "complete between") subject!.SetState(GameProgressState.Completed);
                if (change == "reset between") subject!.Reset();
                if (change == "remove idle between") _factory.RemoveProgress(idle);
                if (change == "made between") subject = Create(10f, false);
            }
            _factory.Tick(1f);
            seen.Add(subject is null ? "-" : subject.CurrentValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, string.Join(",", seen));
        // The timer at the end of the list must get all three frames in every row, so no change
        // may make the walk skip it or visit it twice.
        Assert.Equal(3f, last.CurrentValue);
    }
}
