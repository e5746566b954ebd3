using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>
/// A rectangle in screen pixels: origin at the top-left corner of the window, x to the right, y down.
/// Everything the painter receives and every pointer position is in this space.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static readonly ScreenRect Empty = new(0f, 0f, 0f, 0f);

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => Width <= 0f || Height <= 0f;

    public static ScreenRect FromMinMax(float left, float top, float right, float bottom) =>
        new(left, top, right - left, bottom - top);

    /// <summary>True when <paramref name="point"/> lies inside (left/top edges included, right/bottom excluded).</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;

    /// <summary>The overlap of both rectangles; an empty rectangle when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var l = MathF.Max(Left, other.Left);
        var t = MathF.Max(Top, other.Top);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        return r <= l || b <= t ? new ScreenRect(l, t, 0f, 0f) : FromMinMax(l, t, r, b);
    }

    public bool Overlaps(ScreenRect other) =>
        other.Left < Right && other.Right > Left && other.Top < Bottom && other.Bottom > Top;
}
