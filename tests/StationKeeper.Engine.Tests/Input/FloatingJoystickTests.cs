/*
 * Checks how FloatingJoystick turns pointer drags, keys, a gamepad stick and a virtual stick into
 * one Direction no longer than one, with press and release flags that last a frame. Most tests
 * feed the shared InputState through Frame, which then runs the world, and read the stick
 * afterwards. Drag results rest on the screen size set in the constructor, because the radius
 * follows from it. Others cover UI claiming a press, switching the joystick off, and allocation.
 */
using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Tests.Input;

public sealed class FloatingJoystickTests
{
    private readonly World _world = new();
    private readonly FloatingJoystick _stick;
    private readonly InputState _input;

    public FloatingJoystickTests()
    {
        _stick = FloatingJoystick.Of(_world);
        _input = _stick.Input;
        _input.SetScreenSize(1000f, 800f); // radius = 0.09 * 800 = 72 px
    }

    /// <summary>One host frame: fresh edges, the device state, then the world's frame.</summary>
    private void Frame(Action<InputState>? devices = null)
    {
        // BeginFrame must come first because it drops the last frame's press and release edges;
        // called after the devices, it would wipe the new ones before the world reads them.
        _input.BeginFrame();
        devices?.Invoke(_input);
        _world.Frame(1f / 60f);
    }

    /// <summary>
    /// The tolerance leaves room for expected values rounded to four digits: 50 / 72 is 0.69444, so
    /// 0.6944 on both axes is about 0.00006 off.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Direction is the drag offset over the 72 px radius with Y flipped, since screen Y grows
    /// downwards. The offset (-50, -50) gives (-0.6944, 0.6944), whose length of 0.98 needs no
    /// clamping. Half the radius gives exactly 0.5, so a drag is not rescaled past the dead zone as
    /// the gamepad stick is.
    /// </summary>
    [Theory]
    [InlineData(72f, 0f, 1f, 0f)]        // full right
    [InlineData(0f, -72f, 0f, 1f)]       // screen up is forward
    [InlineData(0f, 36f, 0f, -0.5f)]     // half back
    [InlineData(300f, 0f, 1f, 0f)]       // past the rim: clamped to one
    [InlineData(5f, 0f, 0f, 0f)]         // inside the dead zone
    [InlineData(-50f, -50f, -0.6944f, 0.6944f)]
    public void DragSteersFromWhereItStarted(float dx, float dy, float x, float y)
    {
        var start = new Vector2(400f, 500f);
        Frame(i => i.SetPointer(start, true));
        Frame(i => i.SetPointer(start + new Vector2(dx, dy), true));

        AssertNear(new Vector2(x, y), _stick.Direction);
        Assert.True(_stick.Direction.Length() <= 1f + 1e-5f);
        // This holds for the 5 px row too: a held drag counts as pressed even while the dead zone
        // keeps Direction at zero.
        Assert.True(_stick.IsPressed);
        Assert.True(_stick.BackgroundVisible);
        Assert.Equal(start, _stick.Origin);
        Assert.True(Vector2.Distance(_stick.KnobPosition, _stick.Origin) <= _stick.Radius + 1e-3f);
    }

    [Fact]
    public void ReleaseEndsTheDragAndHidesTheJoystick()
    {
        Frame(i => i.SetPointer(new Vector2(100f, 100f), true));
        Assert.True(_stick.PressedThisFrame);
        Frame(i => i.SetPointer(new Vector2(200f, 100f), true));
        Assert.False(_stick.PressedThisFrame);

        Frame(i => i.SetPointer(new Vector2(200f, 100f), false));

        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsPressed);
        Assert.True(_stick.ReleasedThisFrame);
        Assert.False(_stick.BackgroundVisible);
        Frame();
        Assert.False(_stick.ReleasedThisFrame);
    }

    [Fact]
    public void ClickWithinOneFrameIsAPressAndAReleaseAtOnce()
    {
        // The button goes down and up between two frames, so held is already false and both edges
        // have to be passed explicitly.
        Frame(i => i.SetPointer(new Vector2(100f, 100f), held: false, pressed: true, released: true));

        Assert.True(_stick.PressedThisFrame);
        Assert.True(_stick.ReleasedThisFrame);
        Assert.False(_stick.IsPressed);
        Assert.False(_stick.IsDragging);
    }

    [Fact]
    public void PressTheUiHitTestClaimsNeverStartsTheJoystick()
    {
        _input.IsPointerOverUi = p => p.X < 200f;
        Frame(i => i.SetPointer(new Vector2(100f, 100f), true));
        // The claim is settled where the press began: leaving the claimed strip with the button
        // still held starts no drag.
        Frame(i => i.SetPointer(new Vector2(400f, 100f), true));

        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsPressed);
        Assert.False(_stick.BackgroundVisible);

        // A drag that starts outside the UI may pass over it.
        Frame(i => i.SetPointer(new Vector2(400f, 100f), false));
        Frame(i => i.SetPointer(new Vector2(300f, 100f), true));
        Frame(i => i.SetPointer(new Vector2(150f, 100f), true));
        AssertNear(new Vector2(-1f, 0f), _stick.Direction);
    }

    [Fact]
    public void PressOnAScreenButtonClicksItAndLeavesTheJoystickAlone()
    {
        var ui = UIEventSystem.Of(_world);
        var canvas = GameObject.Create(_world, "Canvas").AddComponent<UICanvas>();
        // Matching the screen size keeps one canvas unit at one pixel, so the pointer at (50, 50)
        // lands inside the button.
        canvas.ReferenceResolution = new Vector2(1000f, 800f);
        var go = GameObject.Create(_world, "Button", canvas.Transform);
        UIRect.Of(go).Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(200f, 100f)); // top-left 200x100 px
        go.AddComponent<UIImage>();
        var button = go.AddComponent<UIButton>();
        var clicks = 0;
        button.OnClick += () => clicks++;

        Frame(i => i.SetPointer(new Vector2(50f, 50f), true));
        Assert.False(_stick.IsPressed);
        Assert.True(ui.PointerCapturedByUi);
        Frame(i => i.SetPointer(new Vector2(50f, 50f), false));
        Assert.Equal(1, clicks);

        Frame(i => i.SetPointer(new Vector2(600f, 500f), true));
        Assert.True(_stick.IsPressed);
        Assert.False(ui.PointerCapturedByUi);
    }

    /// <summary>
    /// Opposite keys cancel and leave the stick unpressed, two keys for one direction count once,
    /// and a diagonal is scaled to length one: (-1, 1) becomes (-0.7071, 0.7071).
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.Up }, -0.7071f, 0.7071f)]
    [InlineData(new[] { Key.D, Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void KeysSteerTheSameJoystick(Key[] keys, float x, float y)
    {
        Frame(i =>
        {
            foreach (var k in keys) i.SetKey(k, true);
        });

        AssertNear(new Vector2(x, y), _stick.Direction);
        Assert.Equal(x != 0f || y != 0f, _stick.IsPressed);
    }

    /// <summary>
    /// The 0.55 row fits a dead zone of 0.1: (0.55 - 0.1) / (1 - 0.1) = 0.5. Full deflection still
    /// gives one, and (1, 1) is cut back to length one.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0f, 0f)]      // stick drift under the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 0.55f, 0f, 0.5f)]    // rescaled past the dead zone
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void GamepadStickSteersTheSameJoystick(float sx, float sy, float x, float y)
    {
        Frame(i => i.SetGamepadLeftStick(new Vector2(sx, sy)));

        AssertNear(new Vector2(x, y), _stick.Direction);
        Assert.Equal(x != 0f || y != 0f, _stick.IsPressed);
    }

    [Fact]
    public void VirtualStickIsHeldUntilClearedAsABotWouldPlay()
    {
        _input.SetVirtualStick(new Vector2(0f, 3f));
        Frame();
        AssertNear(new Vector2(0f, 1f), _stick.Direction);
        Assert.True(_stick.PressedThisFrame);
        // BeginFrame leaves the virtual stick alone, so the push lasts through frames that set
        // nothing, while the press flag belongs to the first frame.
        Frame();
        Frame();
        AssertNear(new Vector2(0f, 1f), _stick.Direction);
        Assert.False(_stick.PressedThisFrame);

        _input.ClearVirtualStick();
        Frame();
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.True(_stick.ReleasedThisFrame);
    }

    [Fact]
    public void SourcesTogetherNeverPushPastFullDeflection()
    {
        _input.SetVirtualStick(new Vector2(1f, 0f));
        Frame(i =>
        {
            i.SetKey(Key.D, true);
            i.SetGamepadLeftStick(new Vector2(1f, 0f));
        });

        AssertNear(new Vector2(1f, 0f), _stick.Direction);
    }

    [Fact]
    public void DeactivatedJoystickIgnoresEverySourceUntilActivated()
    {
        Frame(i => i.SetPointer(new Vector2(100f, 100f), true));
        _stick.Deactivate();
        _stick.HideBackground();
        Frame(i =>
        {
            i.SetPointer(new Vector2(300f, 100f), true);
            i.SetKey(Key.W, true);
        });
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(_stick.IsPressed);
        Assert.False(_stick.IsDragging);

        _stick.Activate();
        // No pointer call is made here, so the button from the earlier frames still counts as
        // held; W steers again, but a drag needs a new press.
        Frame(i => i.SetKey(Key.W, true));
        AssertNear(new Vector2(0f, 1f), _stick.Direction);
        // The drag cut by the deactivation does not come back while the button stays held.
        Assert.False(_stick.IsDragging);
    }

    [Fact]
    public void JoystickPlacedInASceneTemplateSteersOnceLiveAndStopsWhenDisabled()
    {
        var world = new World();
        var template = new GameObject("Joystick");
        template.AddComponent<FloatingJoystick>().DeadZone = 0.5f;

        var stick = world.Instantiate(template).GetComponent<FloatingJoystick>()!;
        Assert.Same(stick, world.GetService<FloatingJoystick>());
        Assert.Equal(0.5f, stick.DeadZone);
        var input = world.RequireService<InputState>();
        input.SetGamepadLeftStick(new Vector2(0.4f, 0f));
        world.Frame(0.016f);
        Assert.Equal(Vector2.Zero, stick.Direction);
        input.SetGamepadLeftStick(new Vector2(1f, 0f));
        world.Frame(0.016f);
        AssertNear(new Vector2(1f, 0f), stick.Direction);

        // The gamepad stick is still fully pushed, so the zero direction below comes from
        // disabling alone.
        stick.Enabled = false;
        world.Frame(0.016f);
        Assert.Null(world.GetService<FloatingJoystick>());
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        _input.IsPointerOverUi = static _ => false;
        // These frames start the drag and let one-time allocations happen before the count is
        // taken.
        for (var n = 0; n < 10; n++) Frame(i => i.SetPointer(new Vector2(100f + n, 100f), true));
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The input calls are written out instead of going through Frame, because a lambda
        // capturing n would allocate on each pass and be counted. The moving pointer and the
        // toggling W keep the drag and key paths busy.
        for (var n = 0; n < 200; n++)
        {
            _input.BeginFrame();
            _input.SetPointer(new Vector2(100f + n % 50, 100f), true);
            _input.SetKey(Key.W, n % 2 == 0);
            _world.Frame(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
