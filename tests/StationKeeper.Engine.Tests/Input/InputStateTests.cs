/*
 * Exercises InputState by itself, with no world or joystick. The tests call BeginFrame to end the
 * previous frame's press and release edges while held states stay, then feed device values and
 * read the result. An edge appears when a fed value differs from the held one, so repeating the
 * same value only continues the hold.
 */
using System.Numerics;
using StationKeeper.Engine.Input;

namespace StationKeeper.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void PointerPressAndReleaseLastOneFrameEach()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetPointer(new Vector2(5f, 6f), true);
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);

        input.BeginFrame();
        input.SetPointer(new Vector2(7f, 6f), true);
        Assert.False(input.PointerDown);
        Assert.True(input.PointerHeld);

        input.BeginFrame();
        input.SetPointer(new Vector2(7f, 6f), false);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        Assert.Equal(new Vector2(7f, 6f), input.PointerPosition);

        // Nothing is fed after this call, which shows that BeginFrame itself ends the release
        // edge.
        input.BeginFrame();
        Assert.False(input.PointerUp);
    }

    [Fact]
    public void KeysReportPressHoldAndRelease()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.Escape, true);
        Assert.True(input.IsKeyDown(Key.Escape));
        input.BeginFrame();
        input.SetKey(Key.Escape, true);
        Assert.False(input.IsKeyDown(Key.Escape));
        Assert.True(input.IsKeyHeld(Key.Escape));
        input.BeginFrame();
        input.SetKey(Key.Escape, false);
        Assert.True(input.IsKeyUp(Key.Escape));
        Assert.False(input.IsKeyHeld(Key.Escape));
        // A value outside the enum's named keys reads as not held and must not throw.
        Assert.False(input.IsKeyHeld((Key)999));
    }

    [Fact]
    public void LosingTheDevicesKeepsTheBotsStick()
    {
        var input = new InputState();
        input.SetVirtualStick(new Vector2(0.5f, 0f));
        input.SetKey(Key.W, true);
        input.SetPointer(Vector2.Zero, true);
        input.SetGamepadLeftStick(new Vector2(1f, 0f));

        // BeginFrame has to precede ReleaseAll: the other way round it would clear the PointerUp
        // edge that the release raises.
        input.BeginFrame();
        input.ReleaseAll();

        Assert.False(input.IsKeyHeld(Key.W));
        Assert.False(input.PointerHeld);
        Assert.True(input.PointerUp);
        Assert.Equal(Vector2.Zero, input.GamepadLeftStick);
        Assert.Equal(new Vector2(0.5f, 0f), input.VirtualStick);
    }
}
