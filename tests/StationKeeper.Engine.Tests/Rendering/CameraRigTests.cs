/*
 * Checks the camera's projection in both directions, its following and aiming, and its role as the
 * world's current camera. The Rig helper builds a camera with a 1280 by 720 screen, so the screen
 * centre is (640, 360), and a vertical field of view of 40 degrees unless told otherwise.
 * Projection tests query the rig directly, while follow and look-at tests set a target and let
 * world.Frame or Snap move the camera.
 */
using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Tests.Rendering;

public sealed class CameraRigTests
{
    private static CameraRig Rig(World world, Vector3 position, Vector3 euler, float fov = 40f)
    {
        var go = GameObject.Create(world, "Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var rig = go.AddComponent<CameraRig>();
        rig.FieldOfView = fov;
        rig.ScreenSize = new Vector2(1280f, 720f);
        return rig;
    }

    [Fact]
    public void PointsAheadLandWhereAViewerExpectsThem()
    {
        var rig = Rig(new World(), Vector3.Zero, Vector3.Zero);

        // With no rotation the camera looks along +Z, so a point on that axis falls on the screen
        // centre and Z carries its depth in world units.
        var centre = rig.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        // Right is to the right, up is up the screen (y down), both scaled by the view's half-extent at that depth.
        var tanHalf = MathF.Tan(20f * MathUtil.DEG2RAD);
        // At depth 10 the view is 10 x tan 20° = 3.64 high and 6.47 wide, measured from its
        // centre. Two units are then 640 x 2 / 6.47, about 197.8 pixels, which gives X = 837.8
        // here and Y = 162.2 in the next check.
        Assert.Equal(640f + 640f * 2f / (10f * tanHalf * 1280f / 720f), rig.WorldToScreen(new Vector3(2f, 0f, 10f)).X, 2);
        Assert.Equal(360f - 360f * 2f / (10f * tanHalf), rig.WorldToScreen(new Vector3(0f, 2f, 10f)).Y, 2);
        // The top edge of the view is half the field of view above the axis.
        var top = rig.WorldToScreen(new Vector3(0f, 10f * MathF.Tan(20f * MathUtil.DEG2RAD), 10f));
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(-5f, rig.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z, 3); // behind the camera: negative depth
        // The cast selects the interface's form, which answers null for a point behind the camera
        // instead of giving a negative depth.
        Assert.Null(((IWorldToScreen)rig).WorldToScreen(new Vector3(0f, 0f, -5f)));
    }

    [Theory]
    [InlineData(0f, 14f, -10f, 52f, 0f, 3f, 0f, 2f)]
    [InlineData(5f, 3f, 2f, 10f, 135f, 10f, 1f, -5f)]
    [InlineData(0f, 0f, 0f, -20f, -90f, -7f, 3f, 1f)]
    public void ScreenRayGoesBackThroughTheProjectedPoint(float px, float py, float pz, float pitch, float yaw, float wx, float wy, float wz)
    {
        var rig = Rig(new World(), new Vector3(px, py, pz), new Vector3(pitch, yaw, 0f), 35f);
        var world = new Vector3(wx, wy, wz);

        var screen = rig.WorldToScreen(world);
        var ray = rig.ScreenPointToRay(screen);

        var toPoint = world - ray.Origin;
        // Distance along the ray to the spot nearest the point. This holds because Direction has
        // length 1, which the last check confirms; a positive value puts the point ahead of the
        // origin.
        var along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"ray misses {world} by {Vector3.Distance(ray.GetPoint(along), world)}");
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void ScreenRayFindsTheFloorUnderTheCursor()
    {
        var rig = Rig(new World(), new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));

        // Pitch 45 tilts the camera down, so from height 10 the centre ray drops 10 while going 10
        // forward and meets the floor at the origin.
        Assert.True(rig.ScreenPointToRay(new Vector2(640f, 360f)).IntersectHorizontalPlane(0f, out var hit));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0f), hit) < 1e-3f);
        // The top edge lies 20 degrees above the axis, still 25 degrees below level, so this ray
        // descends from height 10 and cannot meet a plane at height 20.
        Assert.False(rig.ScreenPointToRay(new Vector2(640f, 0f)).IntersectHorizontalPlane(20f, out _));
    }

    [Fact]
    public void FollowClosesOnTheTargetAfterTheGameMovedItThisFrame()
    {
        var world = new World();
        var rig = Rig(world, Vector3.Zero, new Vector3(50f, 0f, 0f));
        var player = GameObject.Create(world, "Player").Transform;
        rig.Follow(player);
        rig.FollowOffset = new Vector3(0f, 10f, -8f);
        rig.FollowDamping = 0.2f;
        // The target moves inside world.Frame, 0.1 a frame or 12 units over the 120 frames.
        world.AddTickable(new Mover(player, new Vector3(0.1f, 0f, 0f)));

        Assert.Same(rig, world.GetService<CameraRig>());
        for (var i = 0; i < 120; i++) world.Frame(1f / 60f);

        var expected = player.Position + rig.FollowOffset;
        // Damping leaves the camera trailing, so half a unit, five frames of movement, is allowed
        // here; Snap then closes the gap at once.
        Assert.True(Vector3.Distance(expected, rig.Position) < 0.5f, $"camera at {rig.Position}, wanted near {expected}");
        var rotation = rig.Rotation;
        rig.Snap();
        Assert.True(Vector3.Distance(expected, rig.Position) < 1e-4f);
        Assert.Equal(rotation, rig.Rotation); // no look-at target: the rotation is the camera's own
    }

    [Fact]
    public void LookAtTurnsTheCameraToFaceTheTarget()
    {
        var world = new World();
        var rig = Rig(world, new Vector3(0f, 5f, 0f), Vector3.Zero);
        var target = GameObject.Create(world, "Target").Transform;
        target.Position = new Vector3(10f, 0f, 10f);
        rig.LookAt(target);
        // Without damping the turn finishes within the single frame below, so the target can be
        // expected at the exact centre.
        rig.LookDamping = 0f;

        world.Frame(1f / 60f);

        var screen = rig.WorldToScreen(target.Position);
        Assert.Equal(640f, screen.X, 2);
        Assert.Equal(360f, screen.Y, 2);
    }

    [Fact]
    public void KeepingTheOffsetFollowsFromWhereTheCameraIs()
    {
        var world = new World();
        var rig = Rig(world, new Vector3(1f, 8f, -6f), Vector3.Zero);
        var target = GameObject.Create(world, "Target").Transform;
        target.Position = new Vector3(1f, 0f, 0f);

        // The offset is taken at this call, (1, 8, -6) - (1, 0, 0) = (0, 8, -6), so the target
        // must already be in place. With the target at (4, 0, 2) the camera belongs at (4, 8, -4).
        rig.Follow(target, keepOffset: true);
        target.Position = new Vector3(4f, 0f, 2f);
        rig.Snap();

        Assert.Equal(new Vector3(4f, 8f, -4f), rig.Position);
    }

    [Fact]
    public void DisabledCameraStopsBeingTheWorldsCameraAndTakesTheInputsScreen()
    {
        var world = new World();
        FloatingJoystick.Of(world).Input.SetScreenSize(800f, 600f);
        var rig = Rig(world, Vector3.Zero, Vector3.Zero);

        world.Frame(0.016f);
        // The frame replaces the helper's 1280 by 720 with the size held by the world's input.
        Assert.Equal(new Vector2(800f, 600f), rig.ScreenSize);

        rig.Enabled = false;
        Assert.Null(world.GetService<CameraRig>());
        rig.Enabled = true;
        Assert.Same(rig, world.GetService<CameraRig>());
    }

    private sealed class Mover(Transform target, Vector3 step) : ITickable
    {
        public void Tick() => target.Position += step;
    }
}
