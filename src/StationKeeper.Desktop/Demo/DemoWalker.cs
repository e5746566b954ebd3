using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Desktop.Demo;

/// <summary>Walks the demo character by the joystick, relative to the camera, and fills the zone it stands on.</summary>
internal sealed class DemoWalker : ITickable
{
    private const float SPEED = 4f;
    private const float FILL_PER_SECOND = 0.5f;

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
}
