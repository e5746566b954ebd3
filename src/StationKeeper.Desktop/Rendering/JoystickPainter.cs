using Raylib_cs;
using StationKeeper.Engine.Input;

namespace StationKeeper.Desktop.Rendering;

/// <summary>Draws the floating joystick where the drag started: a translucent base with a ring and the knob.</summary>
internal static class JoystickPainter
{
    private static readonly Color _base = new(20, 24, 32, 90);
    private static readonly Color _ring = new(255, 255, 255, 150);
    private static readonly Color _knob = new(255, 255, 255, 200);

    public static void Draw(FloatingJoystick joystick)
    {
        if (!joystick.BackgroundVisible) return;
        var r = joystick.Radius;
        Raylib.DrawCircleV(joystick.Origin, r, _base);
        Raylib.DrawRing(joystick.Origin, r - 3f, r, 0f, 360f, 48, _ring);
        Raylib.DrawCircleV(joystick.KnobPosition, r * 0.45f, _knob);
    }
}
