/*
 * Drives scroll views, layout groups and the size fitter through a real UI world and compares the
 * resulting screen rectangles. The scroll tests start from List, which builds a viewport whose
 * content is stacked by a layout group and sized by a fitter. Geometry is current only after a
 * layout pass, so each test runs UpdateLayout or Draw between a change and the rectangle it reads.
 * Element offsets grow upwards, while pointer positions and screen rectangles count down from the
 * top of the screen.
 */
using System.Numerics;
using StationKeeper.Engine.UI;
using static StationKeeper.Engine.Tests.UI.UiFixture;

namespace StationKeeper.Engine.Tests.UI;

public sealed class UIScrollAndLayoutTests
{
    /// <summary>A 300×300 viewport at the screen's top-left with a vertical list of 100-high rows, 10 apart.</summary>
    private static (UiFixture F, UIScrollView Scroll, UIRect Content, List<UIButton> Rows) List(int rows)
    {
        var f = new UiFixture();
        var view = f.Image("Scroll", TopLeft, Vector2.Zero, new Vector2(300f, 300f));
        var scroll = view.GameObject.AddComponent<UIScrollView>();
        // The content starts with no height; the fitter derives it from the rows, so two rows give
        // 100 + 10 + 100 = 210 and five give 540.
        var content = f.Element("Content", TopLeft, Vector2.Zero, new Vector2(300f, 0f), view);
        var layout = content.GameObject.AddComponent<UIVerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<UIContentSizeFitter>();
        scroll.Content = content;
        var list = new List<UIButton>();
        // The width of 50 is replaced by the content's 300, because the group controls and expands
        // widths; heights are not controlled, so 100 survives.
        for (var i = 0; i < rows; i++) list.Add(f.Button($"Row{i}", TopLeft, Vector2.Zero, new Vector2(50f, 100f), content));
        return (f, scroll, content, list);
    }

    [Fact]
    public void Dragging_scrolls_within_the_content_and_stops_at_both_ends()
    {
        var (f, scroll, content, rows) = List(5); // 540 high in a 300 viewport
        f.Ui.UpdateLayout();
        Assert.Equal(540f, content.ScreenRect.Height, 2);
        Assert.Equal(new ScreenRect(0f, 110f, 300f, 100f), rows[1].Rect.ScreenRect);

        // The pointer moves 100 up, less than the 540 − 300 = 240 of travel, so the content
        // follows one for one.
        f.Ui.PointerDown(new Vector2(150f, 250f));
        f.Ui.PointerMove(new Vector2(150f, 150f));
        f.Ui.PointerUp(new Vector2(150f, 150f));
        f.Ui.UpdateLayout();
        Assert.Equal(-100f, content.ScreenRect.Top, 2);

        f.Ui.PointerDown(new Vector2(150f, 250f));
        // From −100 a further 850 up would overshoot, so the content's top is held at 300 − 540 =
        // −240.
        f.Ui.PointerMove(new Vector2(150f, 0f));
        f.Ui.PointerMove(new Vector2(150f, -600f)); // far past the end
        f.Ui.PointerUp(new Vector2(150f, -600f));
        f.Ui.UpdateLayout();
        Assert.Equal(300f, content.ScreenRect.Bottom, 2); // last row's bottom at the viewport's bottom
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // A positive wheel amount moves towards the top, where the normalized position is 1;
        // halfway through the 240 of travel then gives −120.
        Assert.True(f.Ui.Wheel(new Vector2(150f, 150f), 100f)); // back past the top
        f.Ui.UpdateLayout();
        Assert.Equal(0f, content.ScreenRect.Top, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        f.Ui.UpdateLayout();
        Assert.Equal(-120f, content.ScreenRect.Top, 2);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_stays_at_the_top()
    {
        var (f, _, content, _) = List(2);
        f.Ui.UpdateLayout();
        f.Ui.PointerDown(new Vector2(150f, 50f));
        // With 210 of content in 300 there is nothing to scroll. The check comes before the
        // release, so the content may not move even while the pointer is held.
        f.Ui.PointerMove(new Vector2(150f, 250f));
        f.Ui.UpdateLayout();
        Assert.Equal(0f, content.ScreenRect.Top, 2);
        f.Ui.PointerUp(new Vector2(150f, 250f));
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_scrolls_instead_of_clicking()
    {
        var (f, _, content, rows) = List(5);
        var clicks = 0;
        rows[0].OnClick += () => clicks++;
        f.Ui.UpdateLayout();

        f.Ui.PointerDown(new Vector2(150f, 50f));
        f.Ui.PointerMove(new Vector2(150f, 45f)); // within the threshold: still a press
        Assert.Equal(UIButtonState.Pressed, rows[0].GetState());
        // Now 30 from the press point, the gesture has become a drag and the row gives up its
        // pressed state.
        f.Ui.PointerMove(new Vector2(150f, 20f));
        Assert.Equal(UIButtonState.Highlighted, rows[0].GetState());
        // Coming back to the press point does not turn the drag into a press again, so the release
        // reports no button.
        f.Ui.PointerMove(new Vector2(150f, 50f));
        Assert.Null(f.Ui.PointerUp(new Vector2(150f, 50f)));
        Assert.Equal(0, clicks);

        Assert.Same(rows[0], f.Ui.ClickAt(new Vector2(150f, 50f)));
    }

    [Fact]
    public void The_viewport_clips_its_rows_for_drawing_and_for_presses()
    {
        var (f, _, _, rows) = List(5);
        var clicks = 0;
        rows[3].OnClick += () => clicks++; // spans 330..430, below the 300-high viewport

        // No UpdateLayout precedes this, so Draw has to bring the layout up to date itself.
        var p = f.Draw();

        var push = p.Of(UiDrawCommandKind.PushClip);
        Assert.Single(push);
        Assert.Equal(new ScreenRect(0f, 0f, 300f, 300f), push[0].Rect);
        Assert.Equal(0, p.ClipDepth);
        // The size filter leaves out the viewport's own 300×300 fill. Row 2 spans 220..320 and is
        // still recorded at its full height, with the clip cutting its lower part.
        var rowFills = p.Of(UiDrawCommandKind.FillRect).FindAll(c => c.Rect.Width == 300f && c.Rect.Height == 100f);
        Assert.Equal(3, rowFills.Count); // rows 3 and 4 lie outside the clip and are skipped
        Assert.All(rowFills, c => Assert.Equal(new ScreenRect(0f, 0f, 300f, 300f), c.Clip));

        // This point lies inside row 3 but outside the viewport. Both the lookup by position and
        // the direct Click on the button must respect the clip.
        Assert.Null(f.Ui.ClickAt(new Vector2(150f, 350f)));
        Assert.False(f.Ui.Click(rows[3]));
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(150f, 350f)));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Scrolling_can_be_switched_off()
    {
        var (f, scroll, content, _) = List(5);
        scroll.ScrollEnabled = false;
        f.Ui.UpdateLayout();
        f.Ui.PointerDown(new Vector2(150f, 250f));
        f.Ui.PointerMove(new Vector2(150f, 50f));
        f.Ui.PointerUp(new Vector2(150f, 50f));
        f.Ui.UpdateLayout();
        Assert.Equal(0f, content.ScreenRect.Top, 2);
    }

    [Fact]
    public void Vertical_layout_skips_inactive_children_and_follows_padding_and_alignment()
    {
        var f = new UiFixture();
        var column = f.Element("Column", TopLeft, Vector2.Zero, new Vector2(200f, 500f));
        var layout = column.GameObject.AddComponent<UIVerticalLayoutGroup>();
        // The second value is the right inset and the third the top one: A ends at 200 − 20 = 180
        // and starts at 30.
        layout.Padding = new UIPadding(10f, 20f, 30f, 0f);
        layout.Spacing = 5f;
        layout.ChildAlignment = UIAlignment.UpperRight;
        var a = f.Element("A", Center, Vector2.Zero, new Vector2(50f, 40f), column);
        var hidden = f.Element("Hidden", Center, Vector2.Zero, new Vector2(50f, 1000f), column);
        hidden.GameObject.SetActive(false);
        var b = f.Element("B", Center, Vector2.Zero, new Vector2(80f, 60f), column);
        var free = f.Element("Free", TopLeft, new Vector2(0f, -400f), new Vector2(10f, 10f), column);
        free.GameObject.AddComponent<UILayoutElement>().IgnoreLayout = true;

        f.Ui.UpdateLayout();

        // The centre anchors of A and B give way to the group's placement. B starts at 30 + 40 + 5
        // = 75, so the inactive child adds neither height nor spacing.
        Assert.Equal(new ScreenRect(130f, 30f, 50f, 40f), a.ScreenRect);
        Assert.Equal(new ScreenRect(100f, 75f, 80f, 60f), b.ScreenRect);
        Assert.Equal(new ScreenRect(0f, 400f, 10f, 10f), free.ScreenRect);

        // Once active, Hidden takes the place at 75 and pushes B beyond the column's 500; children
        // are not shrunk to fit.
        hidden.GameObject.SetActive(true);
        f.Ui.UpdateLayout();
        Assert.Equal(75f + 1000f + 5f, b.ScreenRect.Y, 2);
    }

    [Fact]
    public void Horizontal_layout_controls_and_expands_child_sizes()
    {
        var f = new UiFixture();
        var row = f.Element("Row", BottomLeft, Vector2.Zero, new Vector2(400f, 100f));
        var layout = row.GameObject.AddComponent<UIHorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ControlChildHeight = true;
        layout.ChildForceExpandHeight = true;
        layout.ChildAlignment = UIAlignment.MiddleCenter;
        var a = f.Element("A", Center, Vector2.Zero, new Vector2(50f, 10f), row);
        // This preferred width stands in for A's own 50, while B, without a layout element, counts
        // with its own 70.
        a.GameObject.AddComponent<UILayoutElement>().PreferredWidth = 100f;
        var b = f.Element("B", Center, Vector2.Zero, new Vector2(70f, 10f), row);

        f.Ui.UpdateLayout();

        // 400 − 10 spacing − 170 preferred = 220 spare, shared equally.
        Assert.Equal(new ScreenRect(0f, 980f, 210f, 100f), a.ScreenRect);
        // Each child gains 110, so A becomes 210 wide and B, 180 wide, starts at 210 + 10. The top
        // is 1080 − 100 = 980.
        Assert.Equal(new ScreenRect(220f, 980f, 180f, 100f), b.ScreenRect);
    }

    [Fact]
    public void Size_fitter_sizes_a_label_to_its_text()
    {
        var f = new UiFixture();
        var r = f.Element("Badge", TopLeft, Vector2.Zero, new Vector2(10f, 10f));
        var label = r.GameObject.AddComponent<UILabel>();
        label.FontSize = 20f;
        label.Text = "<color=#FF0000>1234</color><sprite name=Soft>";
        var fitter = r.GameObject.AddComponent<UIContentSizeFitter>();
        // Only the width has to be switched on; the height follows the text without a setting,
        // growing from 10 to 20. The colour tags add no width.
        fitter.HorizontalFit = FitMode.PreferredSize;

        f.Ui.UpdateLayout();

        Assert.Equal(new Vector2(60f, 20f), r.Size); // four characters of 10 and a 20-wide icon
    }
}
