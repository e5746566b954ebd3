/*
 * Checks the painters that draw nothing on screen: text measuring, the clip stack, and the
 * ScreenRect intersection that clipping depends on.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Tests.UI;

public sealed class PainterTests
{
    [Fact]
    public void Headless_painters_measure_with_a_fixed_advance_and_nest_clips()
    {
        var p = new RecordingUiPainter();
        // Each character is half the font size wide, so four at size 20 give 40, and the height is
        // the size itself.
        Assert.Equal(new Vector2(40f, 20f), p.MeasureText("abcd", 20f));
        Assert.Equal(Vector2.Zero, new NullUiPainter().MeasureText("", 20f));

        p.PushClip(new ScreenRect(0, 0, 100, 100));
        // A nested clip can only narrow the outer one: 50 to 150 cut by 0 to 100 leaves 50 to 100,
        // a 50 by 50 rect.
        p.PushClip(new ScreenRect(50, 50, 100, 100));
        p.FillRect(new ScreenRect(0, 0, 10, 10), Color.White, 0, 0, Color.Clear);
        p.PopClip();
        p.PopClip();
        // One pop too many is counted and leaves the depth at 0, not below it.
        p.PopClip();

        Assert.Equal(new ScreenRect(50, 50, 50, 50), p.Of(UiDrawCommandKind.FillRect)[0].Clip);
        Assert.Equal(0, p.ClipDepth);
        Assert.Equal(1, p.UnbalancedPops);
    }

    [Fact]
    public void Rect_intersection_of_disjoint_rects_is_empty()
    {
        var a = new ScreenRect(0, 0, 10, 10);
        Assert.True(a.Intersect(new ScreenRect(20, 20, 5, 5)).IsEmpty);
        Assert.True(a.Contains(new Vector2(0, 0)));
        // The right edge is exclusive, so rects that touch never both contain a point on their
        // border.
        Assert.False(a.Contains(new Vector2(10, 5)));
    }
}
