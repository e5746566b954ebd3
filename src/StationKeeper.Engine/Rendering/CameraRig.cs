using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Rendering;

/// <summary>
/// The camera: its object's transform is the eye (looking along +Z), with a vertical field of view,
/// optional follow and look-at targets that it approaches smoothly, and conversions between world
/// points and screen pixels (origin top-left, y down). While enabled in a live world it is that world's
/// camera (<c>world.GetService&lt;CameraRig&gt;()</c>) and steps after the frame's game logic.
/// </summary>
public sealed class CameraRig : Component, IWorldModule, IWorldToScreen
{
    /// <summary>Runs after the game's frame loop, so it follows where things ended up.</summary>
    public const int ORDER = 1000;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 40f;

    public float NearClip = 0.1f;
    public float FarClip = 500f;

    /// <summary>Object the camera keeps <see cref="FollowOffset"/> away from, or null.</summary>
    public Transform? FollowTarget;

    /// <summary>Camera position relative to the follow target, in world axes.</summary>
    public Vector3 FollowOffset = new(0f, 12f, -9f);

    /// <summary>Seconds the position needs to close most of its gap to the target; 0 snaps.</summary>
    public float FollowDamping = 0.15f;

    /// <summary>Object the camera turns to face, or null to keep its rotation.</summary>
    public Transform? LookAtTarget;

    /// <summary>Point relative to the look-at target that is looked at.</summary>
    public Vector3 LookAtOffset;

    /// <summary>Seconds the rotation needs to close most of its gap; 0 snaps.</summary>
    public float LookDamping = 0.1f;

    private Vector2 _screenSize = new(1280f, 720f);
    private World? _registeredIn;

    int IWorldModule.Order => ORDER;

    /// <summary>Size of the screen the camera draws to, in pixels (the host keeps it current).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    public float Aspect => _screenSize.X / _screenSize.Y;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Follows <paramref name="target"/>; with <paramref name="keepOffset"/> the current offset to it is kept.</summary>
    public void Follow(Transform? target, bool keepOffset = false)
    {
        FollowTarget = target;
        if (target is not null && keepOffset) FollowOffset = Position - target.Position;
    }

    public void LookAt(Transform? target) => LookAtTarget = target;

    /// <summary>Moves and turns straight to where the targets want the camera.</summary>
    public void Snap() => Advance(0f, snap: true);

    protected override void OnEnable()
    {
        if (World is not { } world) return;
        if (world.GetService<CameraRig>() is { } other && !ReferenceEquals(other, this) && other.IsActiveAndEnabled) return;
        world.AddModule(this);
        _registeredIn = world;
    }

    protected override void OnDisable()
    {
        _registeredIn?.RemoveModule(this);
        _registeredIn = null;
    }

    void IWorldModule.Step(World world)
    {
        if (world.GetService<InputState>() is { } input) ScreenSize = input.ScreenSize;
        Advance(world.Time.UnscaledDeltaTime, snap: false);
    }

    /// <summary>One smoothing step of <paramref name="deltaTime"/> seconds towards the targets.</summary>
    public void Advance(float deltaTime, bool snap = false)
    {
        if (FollowTarget is { } follow && !follow.GameObject.IsDestroyed)
        {
            var desired = follow.Position + FollowOffset;
            Position = snap ? desired : Vector3.Lerp(Position, desired, Blend(deltaTime, FollowDamping));
        }
        if (LookAtTarget is { } look && !look.GameObject.IsDestroyed)
        {
            var dir = look.Position + LookAtOffset - Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var desired = MathUtil.LookRotation(dir, Vector3.UnitY);
                Rotation = snap ? desired : Quaternion.Slerp(Rotation, desired, Blend(deltaTime, LookDamping));
            }
        }
    }

    private static float Blend(float dt, float damping) => damping <= 1e-5f ? 1f : 1f - MathF.Exp(-dt * 3f / damping);

    /// <summary>
    /// Screen pixel position of a world point, with the distance in front of the camera as Z
    /// (negative when the point is behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rot = Rotation;
        var d = world - Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var z = Vector3.Dot(d, forward);
        var x = Vector3.Dot(d, right);
        var y = Vector3.Dot(d, up);
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.DEG2RAD);
        var depth = MathF.Abs(z) < 1e-6f ? 1e-6f : MathF.Abs(z);
        var ndcX = x / (depth * tanHalf * Aspect);
        var ndcY = y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * _screenSize.X, (1f - ndcY) * 0.5f * _screenSize.Y, z);
    }

    /// <summary>Screen pixel position of a world point (see <see cref="WorldToScreenPoint"/> for depth).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    Vector2? IWorldToScreen.WorldToScreen(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return p.Z <= 0f ? null : new Vector2(p.X, p.Y);
    }

    /// <summary>The ray from the eye through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rot = Rotation;
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.DEG2RAD);
        var ndcX = screen.X / _screenSize.X * 2f - 1f;
        var ndcY = 1f - screen.Y / _screenSize.Y * 2f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return new Ray(Position, Vector3.Normalize(Vector3.Transform(local, rot)));
    }
}
