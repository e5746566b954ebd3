using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>
/// The thumb on the joystick: walks the player to a point along the level's walkable floor, round walls and
/// desks, by deflecting the virtual stick a person would deflect, turned by the camera's yaw. The built-in
/// bot and the tests walk through this one pilot; it never moves the player by any other way.
/// </summary>
public sealed class Pilot
{
    /// <summary>A path corner this close (flat) counts as reached and the next one is walked to.</summary>
    public const float CORNER_REACHED = 0.35f;

    /// <summary>The path is planned again this often, and whenever the target moves.</summary>
    public const float REPATH_SECONDS = 0.5f;

    /// <summary>How far off the walkable floor a start point is looked up (a player standing close to a wall).</summary>
    public const float SAMPLE_DISTANCE = 3f;

    private const float TARGET_MOVED_SQR = 0.04f;

    private readonly World _world;
    private readonly PlayerView _player;
    private readonly InputState _input;
    private readonly List<Vector3> _corners = new();
    private Vector3 _pathTarget = new(float.NaN);
    private int _corner;
    private float _repathTimer;

    public Pilot(World world, PlayerView player, InputState input)
    {
        _world = world;
        _player = player;
        _input = input;
    }

    /// <summary>The walkable path walked now.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>
    /// One frame of walking to <paramref name="target"/>: deflects the stick toward the next corner of the path,
    /// or lets go and returns true once the player stands within <paramref name="arriveDistance"/> (flat) of it.
    /// </summary>
    public bool Steer(Vector3 target, float arriveDistance)
    {
        var direction = Direction(NextCorner(target), arriveDistance);
        _input.SetVirtualStick(direction);
        return direction == Vector2.Zero;
    }

    /// <summary>Lets go of the stick.</summary>
    public void Release() => _input.ClearVirtualStick();

    /// <summary>The next corner of the walkable path to <paramref name="target"/> (planned again when the target moves or every half second).</summary>
    private Vector3 NextCorner(Vector3 target)
    {
        _repathTimer -= _world.Time.DeltaTime;
        if (Vector3.DistanceSquared(target, _pathTarget) > TARGET_MOVED_SQR || _repathTimer <= 0f)
        {
            _pathTarget = target;
            _repathTimer = REPATH_SECONDS;
            _corners.Clear();
            _corner = 0;
            if (_world.GetService<NavigationWorld>() is { } navigation)
            {
                // Standing close to a wall the player may be off the walkable floor: plan from the nearest floor point.
                var from = _player.Transform.Position;
                if (!navigation.IsWalkable(from) && navigation.SamplePosition(from, SAMPLE_DISTANCE, out var onFloor))
                {
                    navigation.CalculatePath(onFloor, target, _corners);
                    _corners.Insert(0, onFloor);
                }
                else navigation.CalculatePath(from, target, _corners);
            }
        }
        var here = _player.Transform.Position;
        while (_corner < _corners.Count - 1 && MathUtil.Flat(_corners[_corner] - here).Length() < CORNER_REACHED) _corner++;
        return _corner < _corners.Count - 1 ? _corners[_corner] : target;
    }

    /// <summary>The stick's deflection that walks the player toward <paramref name="point"/>; zero when there.</summary>
    private Vector2 Direction(Vector3 point, float arriveDistance)
    {
        var delta = MathUtil.Flat(point - _player.Transform.Position);
        if (delta.Length() < arriveDistance) return Vector2.Zero;
        // The joystick is turned by the camera's yaw, as a person's thumb is.
        var local = Vector3.Transform(Vector3.Normalize(delta), Quaternion.Inverse(_player.CameraRotation));
        return new Vector2(local.X, local.Z);
    }
}
