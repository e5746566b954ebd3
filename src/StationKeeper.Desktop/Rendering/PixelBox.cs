using StationKeeper.Engine.UI;

namespace StationKeeper.Desktop.Rendering;

/// <summary>Screen rectangles in whole pixels (clipping works on pixels).</summary>
internal static class PixelBox
{
    /// <summary>The whole pixels that cover <paramref name="r"/>: every edge rounded outwards.</summary>
    public static (int X, int Y, int Width, int Height) Covering(ScreenRect r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        return (x, y, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }
}
