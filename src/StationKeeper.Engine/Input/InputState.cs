using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Input;

/// <summary>
/// What the player's devices did this frame. The host fills it once per frame before the world's
/// frame runs (<see cref="BeginFrame"/>, then the setters); headless runs, tests and the autoplay bot
/// fill it the same way. Screen positions are pixels with the origin at the top-left corner, y down.
/// </summary>
public sealed class InputState
{
    private const int KEY_COUNT = 64;

    /// <summary>
    /// The input state of <paramref name="world"/>, created and set as its service when missing, with the
    /// pointer's routing to the screen UI.
    /// </summary>
    public static InputState Of(World world)
    {
        var input = world.GetService<InputState>();
        if (input is null)
        {
            input = new InputState();
            world.SetService(input);
        }
        world.GetOrAddModule(() => new PointerRouter(input), out _);
        return input;
    }

    private readonly bool[] _held = new bool[KEY_COUNT];
    private readonly bool[] _down = new bool[KEY_COUNT];
    private readonly bool[] _up = new bool[KEY_COUNT];

    /// <summary>Where the primary pointer (left mouse button) is.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary pointer was pressed this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer is held down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>A gamepad's left stick: x right, y up (forward), each -1..1.</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    /// <summary>A direction pushed by code (the autoplay bot, tests); see <see cref="SetVirtualStick"/>.</summary>
    public Vector2 VirtualStick { get; private set; }

    /// <summary>Size of the screen (window client area) in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280f, 720f);

    /// <summary>
    /// Hit test of the screen UI, set by the UI's event system: true when a point is over a widget
    /// that takes clicks. A press the UI claims never starts the joystick.
    /// </summary>
    public Func<Vector2, bool>? IsPointerOverUi { get; set; }

    /// <summary>The screen UI took this frame's press (set by <see cref="PointerRouter"/>).</summary>
    public bool PointerClaimedByUi { get; set; }

    /// <summary>True when the UI took this frame's press or its hit test finds a widget at the point.</summary>
    public bool IsOverUi(Vector2 screenPoint) => PointerClaimedByUi || (IsPointerOverUi is { } hit && hit(screenPoint));

    /// <summary>Starts a new frame: clears this frame's presses, releases and wheel movement.</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        PointerClaimedByUi = false;
        ScrollDelta = 0f;
        Array.Clear(_down);
        Array.Clear(_up);
    }

    /// <summary>Sets the pointer; presses and releases are derived from the previous held state.</summary>
    public void SetPointer(Vector2 position, bool held) =>
        SetPointer(position, held, held && !PointerHeld, !held && PointerHeld);

    /// <summary>
    /// Sets the pointer with the device's own press and release flags (a click that went down and up
    /// within one frame has both set and <paramref name="held"/> false).
    /// </summary>
    public void SetPointer(Vector2 position, bool held, bool pressed, bool released)
    {
        PointerPosition = position;
        PointerHeld = held;
        PointerDown |= pressed;
        PointerUp |= released;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;

    /// <summary>Sets a key; presses and releases are derived from the previous held state.</summary>
    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if ((uint)i >= KEY_COUNT || key == Key.None) return;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public bool IsKeyDown(Key key) => Get(_down, key);
    public bool IsKeyHeld(Key key) => Get(_held, key);
    public bool IsKeyUp(Key key) => Get(_up, key);

    public void SetGamepadLeftStick(Vector2 stick) =>
        GamepadLeftStick = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));

    public void SetScreenSize(float width, float height) =>
        ScreenSize = new Vector2(MathF.Max(1f, width), MathF.Max(1f, height));

    /// <summary>
    /// Holds the joystick in <paramref name="direction"/> (x right, y forward, length up to 1) until it is
    /// changed or cleared: the way code plays through the same joystick a person uses.
    /// </summary>
    public void SetVirtualStick(Vector2 direction)
    {
        var len = direction.Length();
        VirtualStick = len > 1f ? direction / len : direction;
    }

    public void ClearVirtualStick() => VirtualStick = Vector2.Zero;

    /// <summary>Releases every device that is held (the window lost focus); the virtual stick stays.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KEY_COUNT; i++) SetKey((Key)i, false);
        if (PointerHeld) SetPointer(PointerPosition, false);
        GamepadLeftStick = Vector2.Zero;
    }

    private static bool Get(bool[] table, Key key)
    {
        var i = (int)key;
        return (uint)i < KEY_COUNT && table[i];
    }
}
