using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Input;

/// <summary>
/// The on-screen floating joystick. A drag of the primary pointer that starts outside the UI places
/// the joystick where it starts; WASD/arrow keys, a gamepad's left stick and the virtual stick of
/// <see cref="InputState"/> feed the same <see cref="Direction"/>. Stepped by the world before
/// everything else in a frame, right after the host has filled the input state.
/// </summary>
public sealed class FloatingJoystick : IWorldModule
{
    /// <summary>Runs before physics and the game's frame loop.</summary>
    public const int ORDER = -1000;

    private readonly InputState _input;
    private bool _dragging;
    private bool _active = true;

    public FloatingJoystick(InputState input) => _input = input;

    /// <summary>
    /// Gives <paramref name="world"/> an input state (unless it has one), the pointer's routing to the
    /// screen UI and a joystick.
    /// </summary>
    public static FloatingJoystick Install(World world)
    {
        var input = world.GetService<InputState>();
        if (input is null)
        {
            input = new InputState();
            world.SetService(input);
        }
        var existing = world.GetService<FloatingJoystick>();
        if (existing is not null) return existing;
        world.AddModule(new PointerRouter(input));
        var joystick = new FloatingJoystick(input);
        world.AddModule(joystick);
        return joystick;
    }

    public int Order => ORDER;

    public InputState Input => _input;

    /// <summary>Share of the joystick's radius under which a deflection counts as none.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>Radius of the joystick as a share of the shorter screen side.</summary>
    public float RadiusFraction { get; set; } = 0.09f;

    /// <summary>Radius of the joystick in pixels.</summary>
    public float Radius => MathF.Max(8f, MathF.Min(_input.ScreenSize.X, _input.ScreenSize.Y) * RadiusFraction);

    /// <summary>The steering direction: x right, y forward (up on screen), length at most 1.</summary>
    public Vector2 Direction { get; private set; }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    public bool IsActive => _active;

    /// <summary>Whether the joystick's background (base and knob) is drawn.</summary>
    public bool BackgroundVisible { get; private set; }

    /// <summary>A pointer drag steers the joystick now.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Screen position where the current (or last) drag started: the centre of the base.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Screen position of the knob.</summary>
    public Vector2 KnobPosition { get; private set; }

    /// <summary>Some source (pointer drag, keys, stick, virtual stick) engages the joystick.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The joystick became engaged this frame.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>The joystick stopped being engaged this frame.</summary>
    public bool ReleasedThisFrame { get; private set; }

    public void Activate() => _active = true;

    /// <summary>Ends any drag and ignores every source until <see cref="Activate"/>.</summary>
    public void Deactivate()
    {
        _active = false;
        _dragging = false;
        IsPressed = false;
        Direction = Vector2.Zero;
        KnobPosition = Origin;
    }

    public void ShowBackground() => BackgroundVisible = true;
    public void HideBackground() => BackgroundVisible = false;

    public void Step(World world) => Update();

    /// <summary>Reads this frame's input into the direction and the press state.</summary>
    public void Update()
    {
        var wasPressed = IsPressed;
        if (!_active)
        {
            Direction = Vector2.Zero;
            IsPressed = false;
            PressedThisFrame = false;
            ReleasedThisFrame = wasPressed;
            return;
        }

        var pointer = UpdatePointer(out var tapped);
        var keys = KeyDirection();
        var pad = ApplyDeadZone(_input.GamepadLeftStick);
        var virt = _input.VirtualStick;

        var sum = pointer + keys + pad + virt;
        var len = sum.Length();
        Direction = len > 1f ? sum / len : sum;

        IsPressed = _dragging || keys != Vector2.Zero || pad != Vector2.Zero || virt.LengthSquared() > 1e-10f;
        // A click that went down and up within one frame is a press and a release at once.
        PressedThisFrame = (IsPressed || tapped) && !wasPressed;
        ReleasedThisFrame = !IsPressed && (wasPressed || tapped);
    }

    private Vector2 UpdatePointer(out bool tapped)
    {
        tapped = false;
        var pos = _input.PointerPosition;
        var startedNow = false;
        if (!_dragging && _input.PointerDown && !_input.IsOverUi(pos))
        {
            _dragging = true;
            startedNow = true;
            Origin = pos;
            KnobPosition = pos;
            BackgroundVisible = true;
        }
        if (!_dragging) return Vector2.Zero;

        if (!_input.PointerHeld)
        {
            _dragging = false;
            tapped = startedNow;
            BackgroundVisible = false;
            KnobPosition = Origin;
            return Vector2.Zero;
        }

        var radius = Radius;
        var offset = pos - Origin;
        var len = offset.Length();
        if (len > radius) offset *= radius / len;
        KnobPosition = Origin + offset;
        var dir = new Vector2(offset.X / radius, -offset.Y / radius);
        return dir.Length() < DeadZone ? Vector2.Zero : dir;
    }

    private Vector2 KeyDirection()
    {
        float x = 0f, y = 0f;
        if (_input.IsKeyHeld(Key.D) || _input.IsKeyHeld(Key.Right)) x += 1f;
        if (_input.IsKeyHeld(Key.A) || _input.IsKeyHeld(Key.Left)) x -= 1f;
        if (_input.IsKeyHeld(Key.W) || _input.IsKeyHeld(Key.Up)) y += 1f;
        if (_input.IsKeyHeld(Key.S) || _input.IsKeyHeld(Key.Down)) y -= 1f;
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    private Vector2 ApplyDeadZone(Vector2 stick)
    {
        var len = stick.Length();
        if (len <= DeadZone || len < 1e-6f) return Vector2.Zero;
        var scaled = (MathF.Min(len, 1f) - DeadZone) / (1f - DeadZone);
        return stick / len * scaled;
    }
}
