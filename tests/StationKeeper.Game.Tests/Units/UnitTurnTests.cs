/*
 * Checks that turning a unit leaves nothing behind that changes its next turn. One theory runs a
 * used unit through a named history, then builds a fresh unit with the same facing under the same
 * parent and gives both an identical turn. The order matters: the history comes first, then both
 * units get their facing, then the parent may turn, and the last step is the compared turn.
 * Rotations are compared bit for bit, before that turn in local space and after it in local and
 * world space.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UnitTests;

/// <summary>
/// A unit's turn depends on its facing, the direction and the step alone: whatever happened to it before (turns
/// that settled it, a new facing, a turned parent), its next turn faces exactly as a unit that turns that way for
/// the first time from the same facing. A kept turn that goes stale breaks this.
/// </summary>
public sealed class UnitTurnTests
{
    private const float DT = 1f / 60f;
    private const float SPEED = 5f;

    private sealed class TurningUnit : BaseUnitView
    {
        /// <summary>
        /// Opens the inherited TurnAlong to the test, which has to choose direction, speed and step
        /// itself.
        /// </summary>
        public void Turn(Vector3 direction, float speed, float deltaTime) => TurnAlong(direction, speed, deltaTime);
    }

    private readonly World _world = new();
    private readonly Transform _parent;

    public UnitTurnTests()
    {
        _parent = GameObject.Create(_world, "Units").Transform;
        // A turned parent makes a unit's local rotation differ from its world rotation, so mixing
        // up the two would show in the comparison.
        _parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
    }

    private TurningUnit NewUnit(Quaternion facing)
    {
        var unit = GameObject.Create(_world, "Unit", _parent).AddComponent<TurningUnit>();
        unit.Transform.Rotation = facing;
        return unit;
    }

    public static TheoryData<string> Histories => new()
    {
        "turned once, set back to where it started",
        "settled on its direction",
        "turned once, then a slower step",
        "turned once, set back, then its parent turned",
        "turned once, then set to another facing",
        "turned once, set back, then a new direction",
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_unit_turning_again_faces_exactly_as_one_turning_that_way_for_the_first_time(string history)
    {
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.5f);
        var direction = new Vector3(0.8f, 0f, -0.35f);
        var unit = NewUnit(start);
        var dt = DT;
        var facing = start;
        var next = direction;

        unit.Turn(direction, SPEED, DT);
        // Guards the test itself: if the first turn moved nothing, the histories that build on it
        // would prove nothing.
        Assert.NotEqual(start, unit.Transform.Rotation);
        switch (history)
        {
            case "turned once, set back to where it started":
                // Nothing to do here, because the shared step after the switch sets the unit back
                // to its start.
                break;
            case "settled on its direction":
                // 600 steps of 1/60 s are ten seconds of turning; the rotation reached then
                // becomes the start for the fresh unit as well.
                for (var i = 0; i < 600; i++) unit.Turn(direction, SPEED, DT);
                facing = unit.Transform.Rotation;
                break;
            case "turned once, then a slower step":
                dt = DT * 0.5f;
                break;
            case "turned once, set back, then its parent turned":
                unit.Transform.Rotation = start;
                break;
            case "turned once, then set to another facing":
                facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1f);
                break;
            case "turned once, set back, then a new direction":
                next = new Vector3(-0.2f, 0f, 0.9f);
                break;
        }

        var fresh = NewUnit(facing);
        // Written in each history, even where the unit already faces this way, so both units get
        // their local rotation from the same world value under the same parent.
        unit.Transform.Rotation = facing;
        if (history == "turned once, set back, then its parent turned")
            _parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        // The starting points must match exactly, or a difference after the turn could not be
        // blamed on the turn.
        Assert.Equal(Bits(fresh.Transform.LocalRotation), Bits(unit.Transform.LocalRotation));

        unit.Turn(next, SPEED, dt);
        fresh.Turn(next, SPEED, dt);
        Assert.Equal(Bits(fresh.Transform.LocalRotation), Bits(unit.Transform.LocalRotation));
        Assert.Equal(Bits(fresh.Transform.Rotation), Bits(unit.Transform.Rotation));
    }

    /// <summary>
    /// Raw bits leave no tolerance: a last-digit rounding difference fails, and so does 0 against
    /// -0, which a float comparison would call equal.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
