/*
 * Checks the arithmetic that turns anchors, offsets, sizes and scales into screen rectangles. Each
 * test builds elements in a UiFixture, calls UpdateLayout and compares ScreenRect, which holds new
 * values only after that call. Offsets are in canvas units with y pointing up, while screen
 * rectangles are in pixels with y pointing down from the top-left corner.
 */
using System.Numerics;
using StationKeeper.Engine.UI;
using static StationKeeper.Engine.Tests.UI.UiFixture;

namespace StationKeeper.Engine.Tests.UI;

public sealed class UIRectLayoutTests
{
    /// <summary>
    /// Allows 0.01 of error, as scaled positions are float results that rarely come out exact.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 0.01f, $"expected {expected}, got {actual}");

    private static void Near(ScreenRect expected, ScreenRect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1080)]
    public void Anchored_elements_keep_their_corner_and_scale_with_the_screen(int w, int h)
    {
        var f = new UiFixture(w, h);
        var corner = f.Element("Corner", TopRight, new Vector2(-20f, -20f), new Vector2(200f, 100f));
        var centre = f.Element("Centre", Center, new Vector2(0f, 100f), new Vector2(400f, 300f));
        var panel = f.Element("Panel", Center, Vector2.Zero, Vector2.Zero).Stretch();
        // On a stretched element the size is a difference from the parent, so -40 leaves a margin
        // of 20 units on each side.
        panel.SizeDelta = new Vector2(-40f, -40f);
        var bottomLeft = f.Element("BL", BottomLeft, new Vector2(10f, 10f), new Vector2(50f, 50f));

        f.Ui.UpdateLayout();

        // The scale is the geometric mean of the width and height ratios. 1280 x 720 gives 0.667,
        // and 1080 x 1080 gives the root of 0.5625 * 1, which is 0.75.
        var s = MathF.Sqrt(w / 1920f * (h / 1080f));
        Near(s, f.Canvas.ScaleFactor);
        Near(new ScreenRect(w - 220f * s, 20f * s, 200f * s, 100f * s), corner.ScreenRect);
        // An offset of 100 up lowers the screen y by 100 * s, and half the height, 150 * s, leads
        // from the centre to the top edge.
        Near(new ScreenRect(w / 2f - 200f * s, h / 2f - 100f * s - 150f * s, 400f * s, 300f * s), centre.ScreenRect);
        Near(new ScreenRect(20f * s, 20f * s, w - 40f * s, h - 40f * s), panel.ScreenRect);
        Near(new ScreenRect(10f * s, h - 60f * s, 50f * s, 50f * s), bottomLeft.ScreenRect);
    }

    [Fact]
    public void Canvas_scale_blends_width_and_height_and_respects_its_bounds()
    {
        // The third argument moves from width to height: 0 takes 960 / 1920 = 0.5 and 1 takes 1080
        // / 1080 = 1. In the last case both ratios are 0.333, so the minimum of 0.6 applies.
        Assert.Equal(0.5f, UICanvas.ComputeScaleFactor(new Vector2(960, 1080), new Vector2(1920, 1080), 0f), 3);
        Assert.Equal(1f, UICanvas.ComputeScaleFactor(new Vector2(960, 1080), new Vector2(1920, 1080), 1f), 3);
        Assert.Equal(0.6f, UICanvas.ComputeScaleFactor(new Vector2(640, 360), new Vector2(1920, 1080), 0.5f, min: 0.6f), 3);
    }

    [Fact]
    public void Local_scale_shrinks_an_element_and_its_children_around_its_pivot()
    {
        var f = new UiFixture();
        var window = f.Element("Window", Center, Vector2.Zero, new Vector2(800f, 600f));
        var child = f.Element("Close", TopRight, Vector2.Zero, new Vector2(100f, 100f), window);
        window.LocalScale = new Vector2(0.5f);

        f.Ui.UpdateLayout();

        // The pivot is the centre, so the window shrinks evenly around (960, 540) and its right
        // edge lands at 960 + 200 = 1160.
        Near(new ScreenRect(960f - 200f, 540f - 150f, 400f, 300f), window.ScreenRect);
        // The child's top-right corner follows the window's shrunken top-right corner.
        Near(new ScreenRect(1160f - 50f, 390f, 50f, 50f), child.ScreenRect);
    }

    [Fact]
    public void Safe_area_element_covers_only_the_safe_part_of_the_screen()
    {
        var f = new UiFixture(1000f, 500f);
        // The safe area is given in screen pixels: 50 are cut off on the left and right and 20 at
        // the bottom.
        f.Ui.SetScreen(new Vector2(1000f, 500f), new ScreenRect(50f, 0f, 900f, 480f));
        var safe = f.Element("Safe", Center, Vector2.Zero, Vector2.Zero);
        safe.GameObject.AddComponent<UISafeArea>();
        var hud = f.Element("Hud", TopLeft, Vector2.Zero, new Vector2(100f, 100f), safe);

        f.Ui.UpdateLayout();

        // The component overrides the element's own zero size and centre anchor, and the canvas
        // scale does not change the result.
        Near(new ScreenRect(50f, 0f, 900f, 480f), safe.ScreenRect);
        Assert.Equal(50f, hud.ScreenRect.X, 2);
    }

    [Fact]
    public void Moving_to_another_parent_can_keep_the_screen_position()
    {
        var f = new UiFixture(1280f, 720f);
        var window = f.Element("Window", Center, new Vector2(100f, 50f), new Vector2(800f, 600f));
        var money = f.Element("Money", TopRight, new Vector2(-10f, -10f), new Vector2(200f, 80f), window);
        var overlayCanvas = f.AddCanvas("Overlay", sortOrder: 5);
        var overlay = UIRect.Of(overlayCanvas.GameObject);
        f.Ui.UpdateLayout();
        var before = money.ScreenRect;

        // The old offset was relative to the window's corner and the new parent is the canvas
        // root, so the offset has to be recalculated for the element to stay in place.
        money.SetParentKeepingScreenPosition(overlay);
        f.Ui.UpdateLayout();

        Assert.Same(overlay.Transform, money.Transform.Parent);
        Near(before, money.ScreenRect);

        // The element's pivot is its top-right corner, so the right and top edges land on the
        // given point.
        money.SetScreenPivot(new Vector2(640f, 360f));
        f.Ui.UpdateLayout();
        Near(640f, money.ScreenRect.Right);
        Near(360f, money.ScreenRect.Top);
    }
}
