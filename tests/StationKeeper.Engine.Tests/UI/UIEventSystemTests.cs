/*
 * Drives the UI event system with pointer positions in screen pixels and checks what is hit, what
 * is clicked and which state a button shows. Raycast and IsPointerOverUi only ask what lies under
 * a point, while PointerDown, PointerMove and PointerUp carry a press from one call to the next.
 * ClickAt and Click run a whole click in one call, aimed at a point or at a given button. Tests
 * that read ScreenRect call UpdateLayout first, because the rectangles are a result of layout.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using static StationKeeper.Engine.Tests.UI.UiFixture;

namespace StationKeeper.Engine.Tests.UI;

public sealed class UIEventSystemTests
{
    /// <summary>
    /// Centre of the 1920 x 1080 screen these tests use, so an element anchored at Center with no
    /// offset lies under it.
    /// </summary>
    private static readonly Vector2 Mid = new(960f, 540f);

    [Fact]
    public void Hit_testing_takes_the_topmost_drawn_element()
    {
        var f = new UiFixture();
        var back = f.Image("Back", Center, Vector2.Zero, new Vector2(400f, 400f));
        var front = f.Image("Front", Center, Vector2.Zero, new Vector2(100f, 100f));
        // Back spans x 760 to 1160 and Front 910 to 1010; Child sits at 1085 to 1135, inside its
        // parent but clear of Front, so each can be hit alone.
        var child = f.Image("Child", Center, new Vector2(150f, 0f), new Vector2(50f, 50f), back);
        var overlay = f.AddCanvas("Overlay", sortOrder: 10);
        var popup = f.Image("Popup", BottomLeft, Vector2.Zero, new Vector2(100f, 100f), overlay);
        f.Ui.UpdateLayout();

        Assert.Same(front, f.Ui.Raycast(Mid)); // later sibling is drawn over the earlier one
        Assert.Same(child, f.Ui.Raycast(child.Rect.ScreenRect.Center)); // children over their parent
        // x = 810 is still on Back but left of Front, which shows that Front blocks only its own
        // area.
        Assert.Same(back, f.Ui.Raycast(Mid + new Vector2(-150f, 0f)));
        // Popup fills y 980 to 1080 at the left edge, so y = 1075 is inside it.
        Assert.Same(popup, f.Ui.Raycast(new Vector2(10f, 1075f))); // a higher canvas first
        Assert.Null(f.Ui.Raycast(new Vector2(1500f, 100f)));
    }

    /// <summary>
    /// Stacks one element for each way of being skipped over a plain image: target flag off,
    /// inactive object, group that lets rays through, canvas without pointer input, and a bare
    /// label. The hit must fall through them to Back.
    /// </summary>
    [Fact]
    public void Presses_pass_through_what_is_not_a_target()
    {
        var f = new UiFixture();
        var back = f.Image("Back", Center, Vector2.Zero, new Vector2(400f, 400f));
        var decoration = f.Image("Decoration", Center, Vector2.Zero, new Vector2(100f, 100f));
        decoration.RaycastTarget = false;
        var hidden = f.Image("Hidden", Center, Vector2.Zero, new Vector2(100f, 100f));
        hidden.GameObject.SetActive(false);
        var ghost = f.Image("Ghost", Center, Vector2.Zero, new Vector2(100f, 100f));
        ghost.GameObject.AddComponent<UIGroup>().BlocksRaycasts = false;
        var world = f.AddCanvas("WorldPieces", sortOrder: 5);
        world.ReceivesPointer = false;
        f.Image("Bubble", Center, Vector2.Zero, new Vector2(100f, 100f), world);
        var label = f.Element("Label", Center, Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<UILabel>();
        label.Text = "x";

        Assert.True(f.Ui.IsPointerOverUi(Mid));
        Assert.Same(back, f.Ui.Raycast(Mid));

        // With Back gone, just the skipped elements remain under the point, so a hit here would
        // mean that one of them had wrongly counted as a target.
        back.GameObject.SetActive(false);
        Assert.False(f.Ui.IsPointerOverUi(Mid));
    }

    [Fact]
    public void A_press_on_ui_is_reported_and_held_so_the_joystick_ignores_it()
    {
        var f = new UiFixture();
        f.Image("Hud", TopLeft, Vector2.Zero, new Vector2(300f, 100f));

        Assert.True(f.Ui.PointerDown(new Vector2(10f, 10f)));
        Assert.True(f.Ui.PointerCapturedByUi);
        f.Ui.PointerMove(Mid); // dragging off the panel keeps the press on the UI
        Assert.True(f.Ui.PointerCapturedByUi);
        f.Ui.PointerUp(Mid);
        Assert.False(f.Ui.PointerCapturedByUi);

        // Nothing lies under Mid, so the press belongs to the game and must not be captured. The
        // earlier release has to have cleared the old capture for this to hold.
        Assert.False(f.Ui.PointerDown(Mid));
        Assert.False(f.Ui.PointerCapturedByUi);
        f.Ui.PointerUp(Mid);
    }

    [Fact]
    public void A_click_is_a_press_and_release_on_the_same_button()
    {
        var f = new UiFixture();
        var a = f.Button("A", Center, new Vector2(-200f, 0f), new Vector2(100f, 100f));
        var b = f.Button("B", Center, new Vector2(200f, 0f), new Vector2(100f, 100f));
        var icon = f.Image("Icon", Center, Vector2.Zero, new Vector2(50f, 50f), a); // presses on the icon reach the button
        var clicks = new List<string>();
        a.OnClick += () => clicks.Add("A");
        b.OnClick += () => clicks.Add("B");
        var sounds = new List<string>();
        a.ClickSound = "tap";
        // Raised once per completed click, whichever button it was, so this list must grow in step
        // with the clicks list.
        f.Ui.OnButtonClicked += btn => sounds.Add(btn.ClickSound);
        f.Ui.UpdateLayout();
        var pa = a.Rect.ScreenRect.Center;
        var pb = b.Rect.ScreenRect.Center;

        // Three of the four attempts count: the icon click and the drag that returns give A twice,
        // the release on B gives nothing, and the direct Click gives B.
        Assert.Same(a, f.Ui.ClickAt(icon.Rect.ScreenRect.Center));
        f.Ui.PointerDown(pa);
        Assert.Null(f.Ui.PointerUp(pb)); // released on another button
        f.Ui.PointerDown(pa);
        f.Ui.PointerMove(pb);
        f.Ui.PointerMove(pa); // back on the button before release still clicks
        Assert.Same(a, f.Ui.PointerUp(pa));
        Assert.True(f.Ui.Click(b));

        Assert.Equal(["A", "A", "B"], clicks);
        Assert.Equal(["tap", "tap", ""], sounds);
    }

    [Fact]
    public void Button_states_follow_pointer_and_interactability()
    {
        var f = new UiFixture();
        var button = f.Button("Button", Center, Vector2.Zero, new Vector2(100f, 100f));
        var image = button.GameObject.GetComponent<UIImage>()!;
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        var clicks = 0;
        button.OnClick += () => clicks++;

        // Draws a new frame on each call, because the tint is worked out while drawing. The button
        // is the only element here, so its background is the first fill.
        Color DrawnColor() => f.Draw().Of(UiDrawCommandKind.FillRect)[0].Color;

        Assert.Equal(button.NormalColor, DrawnColor());
        f.Ui.PointerDown(Mid);
        Assert.Equal(UIButtonState.Pressed, button.GetState());
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), DrawnColor());
        // The button spans 910 to 1010 by 490 to 590, so (10, 10) is well outside it while the
        // press is still held.
        f.Ui.PointerMove(new Vector2(10f, 10f));
        Assert.Equal(UIButtonState.Normal, button.GetState()); // pressed, but the pointer left it
        f.Ui.PointerUp(new Vector2(10f, 10f));
        // No press is active now, so being over the button gives Highlighted instead of Pressed.
        f.Ui.PointerMove(Mid);
        Assert.Equal(UIButtonState.Highlighted, button.GetState());

        button.Interactable = false;
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), DrawnColor());
        Assert.Null(f.Ui.ClickAt(Mid));
        Assert.False(f.Ui.Click(button));
        Assert.True(f.Ui.IsPointerOverUi(Mid)); // a disabled button still keeps the press off the world

        button.Interactable = true;
        var group = button.GameObject.AddComponent<UIGroup>();
        // The group blocks the button although its own Interactable is true again; both must allow
        // input, and the disabled colour follows the combined result.
        group.Interactable = false;
        Assert.False(button.IsInteractable());
        Assert.Null(f.Ui.ClickAt(Mid));
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), DrawnColor());

        group.Interactable = true;
        Assert.Same(button, f.Ui.ClickAt(Mid));
        // Only the last ClickAt counts: the first press was released outside the button, and the
        // other attempts met a disabled button or group.
        Assert.Equal(1, clicks);
        // State colours affect what is drawn and are not written back to the image, so its own
        // colour stays white through all the changes.
        Assert.Equal(image.Color, Color.White);
    }

    [Fact]
    public void Clicking_a_covered_button_hits_the_cover()
    {
        var f = new UiFixture();
        var button = f.Button("Button", Center, Vector2.Zero, new Vector2(100f, 100f));
        var clicks = 0;
        button.OnClick += () => clicks++;
        var cover = f.Image("Backdrop", Center, Vector2.Zero, Vector2.Zero);
        // Stretch ties the cover to its parent's edges, so its zero size means no difference from
        // the parent and it fills the canvas.
        cover.Rect.Stretch();

        // Click obeys the same rules as a real press, so a cover or an inactive object makes it
        // return false and the handler does not run.
        Assert.False(f.Ui.Click(button));
        cover.GameObject.SetActive(false);
        Assert.True(f.Ui.Click(button));
        button.GameObject.SetActive(false);
        Assert.False(f.Ui.Click(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_input_goes_on()
    {
        var f = new UiFixture();
        var button = f.Button("Button", Center, Vector2.Zero, new Vector2(100f, 100f));
        button.OnClick += () => throw new InvalidOperationException("boom");
        var laterListener = 0;
        button.OnClick += () => laterListener++;
        var announced = 0;
        f.Ui.OnButtonClicked += _ => announced++;
        // Captures log output from here until the test ends, so the error raised by the click can
        // be counted.
        using var log = new StationKeeper.Engine.Diagnostics.LogCapture();

        // The exception must not reach the caller: the button is still returned as clicked and the
        // press is released.
        Assert.Same(button, f.Ui.ClickAt(Mid));
        Assert.Single(log.Errors);
        Assert.False(f.Ui.PointerCapturedByUi);
        // The listener after the failing one and the click sound still hear of the click.
        Assert.Equal(1, laterListener);
        Assert.Equal(1, announced);
    }
}
