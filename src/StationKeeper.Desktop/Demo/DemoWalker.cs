using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Desktop.Demo;

/// <summary>
/// Walks the demo character by the joystick, relative to the camera, and fills the zone it stands on.
/// Left alone for a moment, it plays by itself through the same joystick (the virtual stick), visiting a few
/// spots; any key, drag or stick hands it back to the person.
/// </summary>
internal sealed class DemoWalker : ITickable
{
    private const float SPEED = 4f;
    private const float FILL_PER_SECOND = 0.5f;
    private const float IDLE_BEFORE_AUTOPLAY = 0.5f;
    private const float WAIT_AT_SPOT = 2.4f;

    private static readonly Vector3[] _spots = [new(4f, 0f, -1f), new(-4f, 0f, 1.6f), new(0f, 0f, 0f), new(-1.5f, 0f, 1.6f)];
    private float _idle;
    private float _wait;
    private int _spot;

    private readonly FloatingJoystick _joystick;
    private readonly CharacterVisual _hero;
    private readonly CameraRig _camera;
    private readonly FloorZoneVisual _zone;
    private readonly ParticleBurst _burst;

    public DemoWalker(FloatingJoystick joystick, CharacterVisual hero, CameraRig camera, FloorZoneVisual zone, ParticleBurst burst)
    {
        _joystick = joystick;
        _hero = hero;
        _camera = camera;
        _zone = zone;
        _burst = burst;
    }

    public void Tick()
    {
        var dt = _hero.World?.Time.DeltaTime ?? 0f;
        Autoplay(dt);
        var dir = _joystick.Direction;
        var t = _hero.Transform;
        if (dir.LengthSquared() > 1e-6f)
        {
            // Screen up is the camera's forward on the floor.
            var forward = MathUtil.Flat(_camera.Transform.Forward);
            forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var move = right * dir.X + forward * dir.Y;
            var p = t.Position + move * SPEED * dt;
            t.Position = new Vector3(Math.Clamp(p.X, -11f, 11f), 0f, Math.Clamp(p.Z, -11f, 11f));
            t.Rotation = MathUtil.RotateTowards(t.Rotation, MathUtil.YawTowards(move), 720f * dt);
            _hero.Speed = MathUtil.MoveTowards(_hero.Speed, 1f, dt * 4f);
        }
        else _hero.Speed = MathUtil.MoveTowards(_hero.Speed, 0f, dt * 4f);

        var inside = MathUtil.FlatDistance(t.Position, _zone.Transform.Position) < _zone.Size * 0.5f;
        if (inside && _zone.Fill < 1f)
        {
            _zone.Fill = MathF.Min(1f, _zone.Fill + FILL_PER_SECOND * dt);
            if (_zone.Fill >= 1f) _burst.Play();
        }
        else if (!inside && _zone.Fill >= 1f) _zone.Fill = 0f;
        _hero.Hand = inside ? 1f : 0f;
    }

    private void Autoplay(float dt)
    {
        var input = _joystick.Input;
        var person = input.PointerHeld || input.GamepadLeftStick != Vector2.Zero
            || input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.S) || input.IsKeyHeld(Key.D)
            || input.IsKeyHeld(Key.Up) || input.IsKeyHeld(Key.Down) || input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.Right);
        if (person)
        {
            _idle = 0f;
            input.ClearVirtualStick();
            return;
        }
        _idle += dt;
        if (_idle < IDLE_BEFORE_AUTOPLAY) return;

        var to = _spots[_spot] - _hero.Transform.Position;
        to.Y = 0f;
        if (to.Length() < 0.3f)
        {
            input.ClearVirtualStick();
            _wait += dt;
            if (_wait < WAIT_AT_SPOT) return;
            _wait = 0f;
            _spot = (_spot + 1) % _spots.Length;
            return;
        }
        // Into the joystick's frame: x along the camera's right, y along its forward on the floor.
        var forward = MathUtil.Flat(_camera.Transform.Forward);
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var d = Vector3.Normalize(to);
        input.SetVirtualStick(new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward)) * MathF.Min(1f, to.Length()));
    }
}
