using StationKeeper.Desktop.Rendering;
using StationKeeper.Engine.UI;

namespace StationKeeper.Desktop.Tests;

public sealed class PixelBoxTests
{
    [Theory]
    [InlineData(10f, 20f, 30f, 40f, 10, 20, 30, 40)]
    // Half a pixel in: the clip must still reach the right and bottom edges at 20.5 and 30.5.
    [InlineData(10.5f, 20.5f, 10f, 10f, 10, 20, 11, 11)]
    [InlineData(-2.5f, 0f, 5f, 0.25f, -3, 0, 6, 1)]
    [InlineData(3f, 3f, 0f, -4f, 3, 3, 0, 0)]
    public void A_clip_covers_every_pixel_the_rectangle_touches(float x, float y, float w, float h, int px, int py, int pw, int ph) =>
        Assert.Equal((px, py, pw, ph), PixelBox.Covering(new ScreenRect(x, y, w, h)));
}
