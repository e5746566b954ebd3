using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Input;

/// <summary>
/// The on-screen floating joystick, a scene object. A drag of the primary pointer that starts outside the UI
/// places the joystick where it starts; WASD/arrow keys, a gamepad's left stick and the virtual stick of
/// <see cref="InputState"/> feed the same <see cref="Direction"/>. While enabled in a live world it is the
/// world's joystick (<c>world.GetService&lt;FloatingJoystick&gt;()</c>) and is stepped before everything else
/// in a frame, right after the host has filled the input state.
/// </summary>
public sealed class FloatingJoystick : Component, IWorldModule
{
    /// <summary>Runs before physics and the game's frame loop.</summary>
    public const int ORDER = -1000;

    /// <summary>Share of the joystick's radius under which a deflection counts as none.</summary>
    public float DeadZone = 0.1f;

    /// <summary>Radius of the joystick as a share of the shorter screen side.</summary>
    public float RadiusFraction = 0.09f;

    private InputState? _input;
    private World? _registeredIn;
    private bool _dragging;
    private bool _active = true;

    /// <summary>
    /// The joystick of <paramref name="world"/>, with its input state and pointer routing; a "Joystick"
    /// object is created when the world has none (hosts, tests and tools without a scene).
    /// </summary>
    public static FloatingJoystick Of(World world)
    {
        InputState.Of(world);
        if (world.GetService<FloatingJoystick>() is { } existing) return existing;
        return GameObject.Create(world, "Joystick").AddComponent<FloatingJoystick>();
    }

    int IWorldModule.Order => ORDER;

    /// <summary>The input this joystick reads (the world's); an empty one while not in a live world.</summary>
    public InputState Input => _input ??= World is { } w ? InputState.Of(w) : new InputState();

    /// <summary>Radius of the joystick in pixels.</summary>
    public float Radius => MathF.Max(8f, MathF.Min(Input.ScreenSize.X, Input.ScreenSize.Y) * RadiusFraction);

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

    protected override void OnEnable()
    {
        if (World is not { } world) return;
        _input = InputState.Of(world);
        world.AddModule(this);
        _registeredIn = world;
    }

    protected override void OnDisable()
    {
        _registeredIn?.RemoveModule(this);
        _registeredIn = null;
        _dragging = false;
        IsPressed = false;
        Direction = Vector2.Zero;
        BackgroundVisible = false;
    }

    void IWorldModule.Step(World world) => Update();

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

        var input = Input;
        var pointer = UpdatePointer(input, out var tapped);
        var keys = KeyDirection(input);
        var pad = ApplyDeadZone(input.GamepadLeftStick);
        var virt = input.VirtualStick;

        var sum = pointer + keys + pad + virt;
        var len = sum.Length();
        Direction = len > 1f ? sum / len : sum;

        IsPressed = _dragging || keys != Vector2.Zero || pad != Vector2.Zero || virt.LengthSquared() > 1e-10f;
        // A click that went down and up within one frame is a press and a release at once.
        PressedThisFrame = (IsPressed || tapped) && !wasPressed;
        ReleasedThisFrame = !IsPressed && (wasPressed || tapped);
    }

    private Vector2 UpdatePointer(InputState input, out bool tapped)
    {
        tapped = false;
        var pos = input.PointerPosition;
        var startedNow = false;
        if (!_dragging && input.PointerDown && !input.IsOverUi(pos))
        {
            _dragging = true;
            startedNow = true;
            Origin = pos;
            KnobPosition = pos;
            BackgroundVisible = true;
        }
        if (!_dragging) return Vector2.Zero;

        if (!input.PointerHeld)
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

    private static Vector2 KeyDirection(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.Right)) x += 1f;
        if (input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.Left)) x -= 1f;
        if (input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.Up)) y += 1f;
        if (input.IsKeyHeld(Key.S) || input.IsKeyHeld(Key.Down)) y -= 1f;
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
