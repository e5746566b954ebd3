/*
 * Checks movement, facing, input switching, poses, parameters and clip events on the player of a
 * StationWorld. The movement tests place the player with LoadPlayer, hold the stick through Walk
 * and then compare positions, so they measure the result of real frames and not the input code
 * alone. The parameter and pose tests call the player directly and need no frames.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Tests.StationTests;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UnitTests;

/// <summary>The player steered through the joystick in the real game, with its parameters from the balance.</summary>
public sealed class PlayerTests
{
    /// <summary>
    /// Deflections of 0.25, 1 and 0.5 must all give the same speed: the stick sets a direction, not
    /// a pace.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -0.5f)]
    public void Any_deflection_walks_at_full_speed_in_the_camera_turned_direction(float x, float y)
    {
        using var w = new StationWorld();
        var start = new Vector3(2f, 0f, 2f);
        w.LoadPlayer(start);
        w.Frame();
        w.Walk(new Vector2(x, y), 1f);
        var moved = w.Player.Transform.Position - start;
        var speed = w.Params.GetParamValue(w.Player, GameParamType.PlayerSpeed);
        Assert.True(speed > 0f);
        Assert.Equal(speed, w.Player.MoveSpeed);
        // One second of walking should cover about the speed itself; the range allows 10 percent
        // less and 5 percent more for starting and frame rounding.
        Assert.InRange(moved.Length(), speed * 0.9f, speed * 1.05f);
        // The joystick direction is turned by the balance's YRotation about the vertical axis.
        var yaw = w.Balances.DefaultBalance.YRotation * MathF.PI / 180f;
        var expected = Vector3.Normalize(Vector3.Transform(Vector3.Normalize(new Vector3(x, 0f, y)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)));
        // A dot product above 0.999 between unit vectors means an angle of less than about 2.6
        // degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.999f);
        // The player faced where it walked, upright.
        Assert.True(Vector3.Dot(w.Player.Transform.Forward, expected) > 0.999f);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_player_turns_to_face_each_new_joystick_direction()
    {
        using var w = new StationWorld();
        w.LoadPlayer(new Vector3(2f, 0f, 2f));
        w.Frame();
        // Back to the first direction at the end: the facing follows the joystick, never an earlier turn.
        var sticks = new[] { new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(-0.6f, -0.8f), new Vector2(1f, 0f) };
        foreach (var stick in sticks)
        {
            // This short walk gives the player time to turn, so the measured stretch that follows
            // holds the new direction alone.
            w.Walk(stick, 0.05f);
            var from = w.Player.Transform.Position;
            w.Walk(stick, 0.2f);
            var walked = Vector3.Normalize(w.Player.Transform.Position - from);
            Assert.True(Vector3.Dot(w.Player.Transform.Forward, walked) > 0.999f, $"facing after the stick went to {stick}");
        }
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void Releasing_the_joystick_stops_and_reports_the_stop_every_frame()
    {
        using var w = new StationWorld();
        w.LoadPlayer(Vector3.Zero);
        var stops = 0;
        w.Player.OnPlayerStop += () => stops++;
        w.Walk(new Vector2(1f, 0f), 0.5f);
        // No stop may be reported while the stick is held, including on the first frames.
        Assert.Equal(0, stops);
        w.Frame();
        Assert.Equal(UnitState.Idle, w.Player.State);
        w.Frame();
        // The count restarts once the player is already Idle, so the ten frames below must give
        // exactly ten reports, one for each frame and not one for each release.
        stops = 0;
        var at = w.Player.Transform.Position;
        w.Harness.Step(10);
        Assert.Equal(10, stops);
        Assert.Equal(at, w.Player.Transform.Position);
        Assert.Equal(0f, w.Player.GetAnimatorFloat(AnimationFloat.MoveSpeed), 3);
    }

    [Fact]
    public void Input_off_ignores_the_joystick_until_input_on()
    {
        using var w = new StationWorld();
        w.LoadPlayer(Vector3.Zero);
        var input = w.Container.Resolve<PlayerInputSystem>();
        // The stick is still pushed while input is off, so the unchanged position shows that the
        // push was ignored.
        input.InputOff();
        w.Walk(new Vector2(1f, 0f), 0.3f);
        Assert.Equal(Vector3.Zero, w.Player.Transform.Position);
        input.InputOn();
        w.Walk(new Vector2(1f, 0f), 0.3f);
        Assert.NotEqual(Vector3.Zero, w.Player.Transform.Position);
    }

    /// <summary>
    /// Moving with value 0 falls back to 0.2, while 0.7 is used as given. Cry and Lie also silence
    /// layer 1, and the other states leave it alone.
    /// </summary>
    [Theory]
    [InlineData(UnitState.Cry, 0f, 2.0f, true)]
    [InlineData(UnitState.Lie, 0f, 1.6f, true)]
    [InlineData(UnitState.Waiting, 0f, 0.9f, false)]
    [InlineData(UnitState.Moving, 0f, 0.2f, false)]
    [InlineData(UnitState.Moving, 0.7f, 0.7f, false)]
    public void A_unit_state_sets_its_pose(UnitState state, float value, float speed, bool baseLayerOnly)
    {
        using var w = new StationWorld();
        // The layer starts at full weight so that a pose that clears it can be told from one that
        // does not touch it.
        w.Player.SetLayerWeight(1, 1f);
        w.Player.SetState(state, value);
        Assert.Equal(speed, w.Player.GetAnimatorFloat(AnimationFloat.MoveSpeed), 4);
        Assert.Equal(speed, w.Player.Animator!.GetFloat(BaseUnitView.ANIMATION_SPEED), 4);
        Assert.Equal(baseLayerOnly ? 0f : 1f, w.Player.GetLayerWeight(1));
    }

    [Fact]
    public void Upgrades_and_boosts_change_the_speed_in_use()
    {
        using var w = new StationWorld();
        var baseSpeed = w.Params.GetParamValue(w.Player, GameParamType.PlayerSpeed);
        w.Player.BoostStateChanged(1.5f, true);
        Assert.Equal(baseSpeed * 1.5f, w.Player.MoveSpeed, 4);
        // The new value replaces the speed in use even with the boost on: the result is 7, not 7 *
        // 1.5 = 10.5. Ending the boost then leaves 7 as well.
        w.Player.ChangeParamValue(GameParamType.PlayerSpeed, 7f);
        Assert.Equal(7f, w.Player.MoveSpeed);
        w.Player.BoostStateChanged(1.5f, false);
        Assert.Equal(7f, w.Player.MoveSpeed);

        w.Player.ChangeParamValue(GameParamType.CollectRange, 2.5f);
        // The range is applied to the collider itself, so picking up items follows the upgrade.
        Assert.Equal(2.5f, ((Engine.Physics.SphereCollider)w.Player.CollectCollider!).Radius);
        w.Player.ChangeParamValue(GameParamType.ItemCapacity, 2f);
        Assert.Equal(2f, w.Player.Capacity);
        // A kind the player does not own is ignored.
        w.Player.ChangeParamValue(GameParamType.Room1Income, 3f);
        // The change must not create the missing parameter as a side effect.
        Assert.Null(w.Params.GetParam(w.Player, GameParamType.Room1Income));
    }

    [Fact]
    public void Clip_events_reach_the_listener_of_the_sender()
    {
        using var w = new StationWorld();
        var sender = w.Player.GameObject.GetComponentInChildren<AnimationEventsSender>(true)!;
        // The player is the listener from the start; AssignListener replaces it, so the events
        // below go to the recorder.
        Assert.Same(w.Player, sender.Listener);
        var listener = new Recorder();
        sender.AssignListener(listener);
        sender.Take();
        sender.Put();
        sender.SpawnPrisoner();
        Assert.Equal(new[] { AnimationEventType.Take, AnimationEventType.Put, AnimationEventType.SpawnPrisoner }, listener.Events);
    }

    private sealed class Recorder : IAnimationEventsListener
    {
        /// <summary>
        /// Keeps the events in order of arrival, so the test checks their sequence as well as their
        /// kinds.
        /// </summary>
        public readonly List<AnimationEventType> Events = new();

        public void ExecuteEvent(AnimationEventType eventType) => Events.Add(eventType);
    }
}
