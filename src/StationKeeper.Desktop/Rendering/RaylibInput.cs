/*
 * Polls the window library and writes the result into the InputState that the caller passes in,
 * keeping no state of its own. Fill sets the screen size first, focused or not, then either
 * releases everything and stops, or copies pointer, wheel, keys and stick in turn. Pressed and
 * released are changes since the library's last input poll, so a second Fill in the same frame
 * would report the same click again.
 */
using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Input;

namespace StationKeeper.Desktop.Rendering;

/// <summary>Copies the window's mouse, keyboard and first gamepad into the game's input state.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Fill asks about these keys only, so a key the game needs must have a pair here. Key.Plus is
    /// read from the Equal key, where plus sits on a US layout.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] _keys =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E), (Key.R, KeyboardKey.R), (Key.F, KeyboardKey.F),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.Plus, KeyboardKey.Equal), (Key.Minus, KeyboardKey.Minus),
        (Key.P, KeyboardKey.P), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12), (Key.Z, KeyboardKey.Z),
        (Key.X, KeyboardKey.X), (Key.C, KeyboardKey.C), (Key.N, KeyboardKey.N),
    ];

    public static void Fill(InputState input)
    {
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Without focus nothing below is polled, so keys held while the player switches to another
        // window are not carried on as input.
        if (!Raylib.IsWindowFocused())
        {
            input.ReleaseAll();
            return;
        }
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        input.AddScroll(Raylib.GetMouseWheelMove());
        for (var i = 0; i < _keys.Length; i++) input.SetKey(_keys[i].Key, Raylib.IsKeyDown(_keys[i].Raylib));
        // Zero is sent when there is no gamepad, so unplugging one doesn't leave its last
        // deflection in force.
        var stick = Vector2.Zero;
        // Raylib reports a stick pushed up as negative Y; the minus sign makes up positive.
        if (Raylib.IsGamepadAvailable(0))
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.SetGamepadLeftStick(stick);
    }
}
