/*
 * Tests the tutorial camera look, the player arrow and the target arrow in a full game, then the
 * riot scheduler in the smaller CoreLoopWorld. The camera tests step time through the phases of a
 * look (optional start delay, flight out, hold, flight back) and check pose, field of view and
 * input blocking between them. The riot tests first jail three prisoners through a shared helper,
 * then either complete the scheduler's progress by hand or let the bot answer the riot.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UI;

/// <summary>Camera looks and the two guidance arrows on the real game scene.</summary>
public sealed class CameraAndGuidanceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test and per theory row, so no camera or flag
    /// state carries over. The seed is fixed to keep runs alike.
    /// </summary>
    private readonly GameHarness _game = new(skipTutorial: true, seed: 4);
    private readonly GameCamera _camera;
    private readonly PlayerInputSystem _input;
    private readonly CameraMoveConfig _config;

    /// <summary>
    /// The game must be playing before the fields are filled, because the tests read the rig, the
    /// player and the input state right away.
    /// </summary>
    public CameraAndGuidanceTests()
    {
        _game.StepUntilPlaying();
        _game.StepSeconds(0.5f);
        _camera = _game.Resolve<GameCamera>();
        _input = _game.Resolve<PlayerInputSystem>();
        _config = _game.Resolve<GameBalanceConfigs>().DefaultBalance.TutorialCameraMoveConfig;
    }

    public void Dispose()
    {
        // This is a static call, separate from the harness, so it has to be made here as well as
        // disposing the game.
        InvokeSystem.Clear();
        _game.Dispose();
    }

    /// <summary>
    /// Creates a bare object in the game's world, for use as a camera or arrow target. Nothing
    /// removes it sooner; it lives as long as the harness.
    /// </summary>
    private Transform Marker(Vector3 at)
    {
        var go = GameObject.Create(_game.World, "LookTarget");
        go.Transform.Position = at;
        return go.Transform;
    }

    private Vector3 CameraPosition => _camera.Rig!.Position;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_look_flies_to_its_target_holds_and_comes_back_with_the_players_input_off_meanwhile(bool needStartDelay)
    {
        var rig = _camera.Rig!;
        // Copied out before the look starts, because the rig changes in place during the flight.
        var (start, fov, rotation) = (rig.Position, rig.FieldOfView, rig.Rotation);
        var target = Marker(new Vector3(6, 0, 8));
        var moved = 0;
        _camera.CameraMoved += () => moved++;
        const float delay = 1f;
        var move = _config.CameraMoveTime;

        _camera.TutorialMoveTo(target, delay, true, needStartDelay);
        Assert.True(_camera.IsMoving);
        Assert.True(_input.IsBlocked);
        // Half of the one-second start delay: with the delay the camera must not have moved yet,
        // without it the flight is already under way.
        _game.StepSeconds(delay * 0.5f);
        if (needStartDelay) Assert.Equal(start, rig.Position);
        else Assert.NotEqual(start, rig.Position);

        // At the target, holding: framed from the usual offset, at the look's field of view.
        _game.StepSeconds((needStartDelay ? delay * 0.5f : 0f) + move + delay * 0.5f);
        Assert.True(Vector3.Distance(target.Position + rig.FollowOffset, rig.Position) < 0.01f, $"{rig.Position}");
        Assert.Equal(_config.CameraFOV, rig.FieldOfView, 3);
        Assert.True(_input.IsBlocked);
        Assert.Equal(0, moved);

        _game.StepSeconds(delay * 0.5f + move + 0.1f);
        Assert.False(_camera.IsMoving);
        Assert.False(_input.IsBlocked);
        // The count was still 0 during the hold, so both notifications belong to the part after
        // it.
        Assert.Equal(2, moved);
        Assert.Equal(fov, rig.FieldOfView, 3);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1 instead of comparing the components.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, rig.Rotation)) > 0.9999f);
        Assert.Same(_game.Resolve<PlayerView>().Transform, rig.FollowTarget);
        _game.AssertNoErrors();
    }

    [Fact]
    public void A_second_look_during_a_flight_returns_to_where_the_first_started_and_gives_input_back_once_at_the_end()
    {
        var rig = _camera.Rig!;
        // Taken before the first look, this is the pose that the second look has to return to as
        // well.
        var (start, fov) = (rig.Position, rig.FieldOfView);
        var move = _config.CameraMoveTime;
        _camera.TutorialMoveTo(Marker(new Vector3(6, 0, 8)), 1f, true, false);
        _game.StepSeconds(move * 0.5f);

        // Half way out, a second look: it must not take this half-way pose as the one to come back to.
        _camera.TutorialMoveTo(Marker(new Vector3(-8, 0, 4)), 1f, true, false);
        // Counted from the second call: a flight out, a one-second hold and half of the flight
        // back. Input must still be blocked here, which shows that the first look's end did not
        // release it early. One more move time covers the remaining half with half a move to
        // spare.
        _game.StepSeconds(move + 1f + move * 0.5f);
        Assert.True(_input.IsBlocked);
        Assert.True(_camera.IsMoving);
        _game.StepSeconds(move);
        Assert.False(_camera.IsMoving);
        Assert.False(_input.IsBlocked);
        // Had the second look saved its own starting pose, the camera would end about half way
        // towards the first target, far outside this tolerance.
        Assert.True(Vector3.Distance(start, rig.Position) < 0.05f, $"{rig.Position} is not back at {start}");
        Assert.Equal(fov, rig.FieldOfView, 3);
    }

    [Fact]
    public void Until_the_tutorial_is_finished_a_look_starts_the_timer_that_nudges_the_tutorial_on()
    {
        var flags = _game.Resolve<GameFlags>();
        // The harness skipped the tutorial, so the flag is cleared by hand to reach the behaviour
        // of an unfinished one; it is set again at the end.
        flags.Set(GameFlag.TutorialFinished, false);
        _camera.TutorialMoveTo(Marker(Vector3.Zero), 0.2f, false, false);
        // Two flights and the 0.2 second hold fit in this time with 0.3 seconds to spare.
        _game.StepSeconds(_config.CameraMoveTime * 2f + 0.5f);
        Assert.True(_camera.SpawnProgress!.IsActive);
        flags.Set(GameFlag.TutorialFinished, true);
    }

    [Fact]
    public void The_player_arrow_turns_level_with_the_floor_and_keeps_its_turn_when_the_target_is_straight_overhead()
    {
        var arrow = _game.Resolve<PlayerArrow>();
        var player = _game.Resolve<PlayerView>().Transform;
        // The offset (3, 5, 3) without its height is (3, 0, 3), so the expected direction is (1,
        // 0, 1) normalized, and the height of 5 must not tilt the arrow.
        var high = Marker(player.Position + new Vector3(3, 5, 3));
        arrow.Show(high, Vector3.Zero);
        _game.Step();
        var forward = Vector3.Transform(Vector3.UnitZ, arrow.Transform.Rotation);
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(1, 0, 1)), forward) > 0.999f, $"{forward}");
        Assert.Equal(player.Position, arrow.Transform.Position);

        var before = arrow.Transform.Rotation;
        // A target straight overhead has a horizontal offset of zero, which gives no direction to
        // normalize. The arrow has to keep its previous rotation, where dividing by that zero
        // length would produce NaN.
        arrow.Show(Marker(player.Position + new Vector3(0, 4, 0)), Vector3.Zero);
        _game.Step();
        Assert.Equal(before, arrow.Transform.Rotation);
        Assert.True(float.IsFinite(arrow.Transform.Rotation.W));

        arrow.Hide();
        Assert.False(arrow.BodyVisible);
        arrow.ShowLastTarget();
        Assert.True(arrow.BodyVisible);
        // Clear forgets the target, unlike Hide. ShowLastTarget brought the arrow back after the
        // first Hide, but after Clear it has nothing to show and the state stays Hide.
        arrow.Clear();
        arrow.Hide();
        arrow.ShowLastTarget();
        Assert.Equal(ArrowState.Hide, arrow.State);
    }

    [Fact]
    public void The_target_arrow_hovers_at_the_markers_offset_or_exactly_at_a_target_without_one()
    {
        var arrow = _game.Resolve<TargetArrow>();
        var marked = Marker(new Vector3(2, 0, 2));
        // The offset sits on a child of the target, not on the target itself, so the arrow has to
        // look below the transform it is given.
        var child = GameObject.Create(_game.World, "Marker", marked);
        child.AddComponent<CustomTutorialTarget>().SetOffset(new Vector3(0, 1.5f, 0));
        arrow.Show(marked, Vector3.Zero);
        // Show places the arrow at once, as no step has run yet: (2, 0, 2) plus the marker's (0,
        // 1.5, 0). After the target moves, a step is needed for the arrow to follow.
        Assert.Equal(new Vector3(2, 1.5f, 2), arrow.Transform.Position);
        marked.Position = new Vector3(4, 0, 2);
        _game.Step();
        Assert.Equal(new Vector3(4, 1.5f, 2), arrow.Transform.Position);

        arrow.Show(Marker(new Vector3(-3, 0, 1)), Vector3.Zero);
        Assert.Equal(new Vector3(-3, 0, 1), arrow.Transform.Position);
        // An offset passed to Show replaces the marker's own instead of adding to it: the height
        // becomes 0.5, not 1.5 or 2.
        arrow.Show(marked, new Vector3(0, 0.5f, 0));
        Assert.Equal(new Vector3(4, 0.5f, 2), arrow.Transform.Position);
    }
}

/// <summary>The riot scheduler on the small arrival room: prisoners in cells, the cap, the bot's calming.</summary>
public sealed class RiotTests
{
    /// <summary>
    /// Returns three prisoners whose stay timers are running. Cells 1 and 2 are bought so that,
    /// together with cell 0, there is one cell per prisoner.
    /// </summary>
    private static List<AIUnit> ThreeJailedPrisoners(UnitTests.CoreLoopWorld w)
    {
        w.StopStreet();
        w.Cell(1).CompleteBuy(false);
        w.Cell(2).CompleteBuy(false);
        var units = new List<AIUnit>();
        for (var i = 0; i < 3; i++) units.Add(w.Arrive(UnitSkinType.Prisoner1));
        units.ForEach(w.WalkInto);
        // Stops early once nobody follows the player. The result of TryPutCriminal is ignored
        // because the timer check below fails if a prisoner was not placed.
        for (var i = 0; i < 3 && w.Units.GetAllUnitsFromPlayer().Count > 0; i++) w.Cell(i).TryPutCriminal(w.Player);
        Assert.True(w.RunUntil(() => units.TrueForAll(u => u.StayTimer is { IsActive: true }), 10f));
        return units;
    }

    [Fact]
    public void No_prisoner_riots_before_its_time_and_never_more_than_the_cap_at_once()
    {
        using var w = new UnitTests.CoreLoopWorld();
        var units = ThreeJailedPrisoners(w);
        var riots = w.Resolve<SceneData>().AggressiveView1!;
        // Pauses the scheduler's own progress, so riots here come from the direct calls below and
        // not from time passing.
        riots.AggressiveProgress!.Pause();
        var balance = w.Resolve<GameBalanceConfigs>().DefaultBalance;
        // Guards the balance data: if the riot threshold were not below the whole stay, a prisoner
        // would be released before it could riot.
        Assert.True(balance.CanBeAggressiveAfter < w.Config(UnitSkinType.Prisoner1).ParamConfigs.First(p => p.ParamType == GameParamType.Timer).BaseValue,
            "a prisoner must be able to riot before its time is served");

        // Their time starts again: nobody has served long enough.
        units.ForEach(u => u.StayTimer!.Reset());
        riots.AggressiveProgressCompleted();
        Assert.DoesNotContain(units, u => u.EmojiState == EmotionState.Angry);

        units.ForEach(u => u.StayTimer!.Change(balance.CanBeAggressiveAfter, false));
        // Adds the difference, so the cap ends at 2 whatever it was: from 1 it adds 1, from 2 it
        // adds 0. Three completions then meet three prisoners who have served long enough, and the
        // third must start nothing.
        riots.IncreaseAggressiveCount(2 - riots.AggressiveCount);
        for (var i = 0; i < 3; i++) riots.AggressiveProgressCompleted();
        Assert.Equal(2, units.Count(u => u.EmojiState == EmotionState.Angry));
        Assert.Equal(2, units.Count(u => u.State == UnitState.Aggressive));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_running_scheduler_starts_a_riot_and_the_bot_calms_it()
    {
        using var w = new UnitTests.CoreLoopWorld();
        var units = ThreeJailedPrisoners(w);
        var riots = w.Resolve<SceneData>().AggressiveView1!;
        units.ForEach(u => u.StayTimer!.Change(w.Resolve<GameBalanceConfigs>().DefaultBalance.CanBeAggressiveAfter, false));
        AIUnit? rioter = null;
        riots.OnRiotStarted += u => rioter = u;
        // Filling the progress to its target completes it inside this call, so the riot has
        // already started on the next line without a step in between.
        riots.AggressiveProgress!.Change(riots.AggressiveProgress.TargetValue, true);
        Assert.NotNull(rioter);
        Assert.Same(rioter, rioter!.CurrentCell!.CurrentPrisoner);

        // The bot starts after the riot has been seen, so it cannot calm the prisoner before the
        // test has recorded who it is.
        Autoplay.Start(w.Harness.Session.Container);
        Assert.True(w.RunUntil(() => rioter.EmojiState != EmotionState.Angry, 20f), "the bot never calmed the riot");
        // The memory of having been angry outlasts the anger itself.
        Assert.True(rioter.IsWasAngry());
        w.Harness.AssertNoErrors();
    }
}
