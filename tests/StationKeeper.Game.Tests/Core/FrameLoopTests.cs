/*
 * Runs a deferred call, a tween and the level timer side by side, pauses the game for longer than
 * they need, then resumes it. What was left before the pause must still be left after it.
 */
using System.Numerics;
using System.Reflection;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Core;

public sealed class FrameLoopTests
{
    private sealed class Owner : IInvoke
    {
        public int Fired;
        public void Fire() => Fired++;
    }

    [Fact]
    public void A_paused_game_advances_no_system_tween_or_deferred_call_and_resumes_where_it_stopped()
    {
        using var game = new GameHarness(skipTutorial: true);
        game.Step();
        var system = game.Resolve<GameSystem>();
        Assert.Equal(GameState.Play, system.State);

        var owner = new Owner();
        InvokeSystem.StartInvoke(owner.Fire, 1f, owner: owner);
        var probe = GameObject.Create(game.World, "probe");
        // Linear easing makes the position follow elapsed time, 10 units in one second, so the
        // checks below can read time from X.
        game.Resolve<TweenManager>().Move(probe.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(UpdateMode.Manual);
        var minute = system.LevelTimer!.Value;

        system.SetPaused(true);
        game.StepSeconds(70f);
        Assert.Equal(0, owner.Fired);
        Assert.Equal(Vector3.Zero, probe.Transform.Position);
        Assert.Equal(minute, system.LevelTimer.Value);

        system.SetPaused(false);
        game.StepSeconds(0.5f);
        Assert.Equal(0, owner.Fired);
        // Half a second gives about 5; the margin allows for whole frames. Any time leaked from
        // the pause would have finished the move.
        Assert.InRange(probe.Transform.Position.X, 4f, 6f);
        // Brings the running time to about 1.1 seconds, just past the one second both need.
        game.StepSeconds(0.6f);
        Assert.Equal(1, owner.Fired);
        Assert.Equal(10f, probe.Transform.Position.X, 3);
        // The deferred calls are held statically, so they are cleared to leave nothing pending for
        // another test.
        InvokeSystem.Clear();
        game.AssertNoErrors();
    }
}
