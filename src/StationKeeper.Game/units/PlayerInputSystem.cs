using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Units;

/// <summary>
/// Turns the floating joystick into the player's movement each frame: any deflection walks at full speed
/// in its direction. Input is ignored while blocked (<see cref="InputOff"/>) and while a window holds the player.
/// </summary>
public sealed class PlayerInputSystem : ITickableSystem
{
    private const float MIN_INPUT = 1e-5f;

    private readonly PlayerView _player;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private World _world = null!;
    private FloatingJoystick? _joystick;
    private Vector2 _inputCurrent;
    private Vector2 _startInputJoystick;
    private bool _pressed;
    private bool _blockInput;

    public event Action? PointDown;
    public event Action? PointUp;

    public PlayerInputSystem(PlayerView player)
    {
        _player = player;
    }

    public bool IsPressed => _pressed;

    public bool IsBlocked => _blockInput;

    /// <summary>The joystick in use: the world's, installed on first use when the host has none.</summary>
    public FloatingJoystick? Joystick
    {
        get
        {
            _joystick ??= FloatingJoystick.Of(_world);
            return _joystick;
        }
        set => _joystick = value;
    }

    public void Tick(float deltaTime)
    {
        if (_blockInput) return;
        if (_windows.IsPlayerHeld())
        {
            if (_player.State == UnitState.Moving)
            {
                _player.Stop();
                _pressed = false;
            }
            return;
        }
        var joystick = Joystick;
        CheckInput(joystick);
        _inputCurrent = _pressed && joystick is not null ? joystick.Direction : Vector2.Zero;
        _player.MoveUnit(_inputCurrent.Length() > MIN_INPUT ? Vector2.Normalize(_inputCurrent) : Vector2.Zero);
    }

    private void CheckInput(FloatingJoystick? joystick)
    {
        if (joystick is null) return;
        if (joystick.PressedThisFrame || (joystick.IsPressed && !_pressed)) PointerDown(joystick);
        if (joystick.ReleasedThisFrame || (!joystick.IsPressed && _pressed)) PointerUp();
    }

    private void PointerDown(FloatingJoystick joystick)
    {
        _pressed = true;
        _startInputJoystick = joystick.Input.PointerPosition;
        PointDown?.Invoke();
    }

    public void PointerUp()
    {
        _pressed = false;
        PointUp?.Invoke();
    }

    /// <summary>Stops the player and ignores the joystick until <see cref="InputOn"/> (the camera is flying elsewhere).</summary>
    public void InputOff()
    {
        _pressed = false;
        PointUp?.Invoke();
        _player.Stop();
        var joystick = Joystick;
        joystick?.HideBackground();
        joystick?.Deactivate();
        _blockInput = true;
    }

    public void InputOn()
    {
        var joystick = Joystick;
        joystick?.HideBackground();
        joystick?.Activate();
        _blockInput = false;
    }

    public Vector2 StartInput => _startInputJoystick;
}
