using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Navigation;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests;

/// <summary>Walking the player with the joystick, as a person's thumb does, along the level's walkable floor.</summary>
internal static class JoystickWalk
{
    /// <summary>Walks the player by the joystick until it stands within <paramref name="tolerance"/> of <paramref name="target"/>.</summary>
    public static bool WalkTo(GameHarness harness, PlayerView player, InputState input, Vector3 target, float tolerance = 0.3f, float maxSeconds = 20f)
    {
        // The way round walls and desks is read from the level's walkable floor; the feet are the joystick's.
        var corners = new List<Vector3>();
        var navigation = NavigationWorld.For(harness.World);
        var from = player.Transform.Position;
        if (!navigation.IsWalkable(from) && navigation.SamplePosition(from, 3f, out var onFloor))
        {
            navigation.CalculatePath(onFloor, target, corners);
            corners.Insert(0, onFloor);
        }
        else navigation.CalculatePath(from, target, corners);
        var next = 0;
        var ok = RunUntil(harness, () =>
        {
            while (next < corners.Count - 1 && Flat(corners[next] - player.Transform.Position).Length() < 0.25f) next++;
            var d = (next < corners.Count - 1 ? corners[next] : target) - player.Transform.Position;
            if (next < corners.Count - 1)
            {
                d.Y = 0f;
                var l = Vector3.Transform(d, Quaternion.Inverse(player.CameraRotation));
                input.SetVirtualStick(Vector2.Normalize(new Vector2(l.X, l.Z)));
                return false;
            }
            d.Y = 0f;
            if (d.Length() <= tolerance)
            {
                input.ClearVirtualStick();
                return true;
            }
            // The joystick is turned by the camera's yaw, as a person's thumb is.
            var local = Vector3.Transform(d, Quaternion.Inverse(player.CameraRotation));
            input.SetVirtualStick(Vector2.Normalize(new Vector2(local.X, local.Z)));
            return false;
        }, maxSeconds);
        input.ClearVirtualStick();
        harness.Step();
        return ok;
    }


    private static bool RunUntil(GameHarness harness, Func<bool> done, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / GameHarness.STEP);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            harness.Step();
        }
        return done();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
