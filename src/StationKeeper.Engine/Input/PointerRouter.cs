using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Input;

/// <summary>
/// Hands the primary pointer of <see cref="InputState"/> to the world's screen UI before the joystick
/// sees it: presses, moves, releases and the wheel, and the screen size. A press the UI takes is marked on
/// the input state (<see cref="InputState.PointerClaimedByUi"/>), so it never starts the joystick.
/// </summary>
public sealed class PointerRouter : IWorldModule
{
    /// <summary>Runs just before the joystick.</summary>
    public const int ORDER = FloatingJoystick.ORDER - 10;

    private readonly InputState _input;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private Vector2 _lastScreen;

    public PointerRouter(InputState input) => _input = input;

    public int Order => ORDER;

    public void Step(World world)
    {
        var ui = UIEventSystem.Find(world);
        if (ui is null) return;
        var screen = _input.ScreenSize;
        if (screen != _lastScreen)
        {
            ui.SetScreen(screen);
            _lastScreen = screen;
        }
        var pos = _input.PointerPosition;
        if (_input.PointerDown) _input.PointerClaimedByUi = ui.PointerDown(pos);
        else if (pos != _lastPosition) ui.PointerMove(pos);
        if (_input.PointerUp) ui.PointerUp(pos);
        if (_input.ScrollDelta != 0f) ui.Wheel(pos, _input.ScrollDelta);
        _lastPosition = pos;
    }
}
