using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>Vectors and off-screen positions for panels that slide in from a side.</summary>
public static class UIDirections
{
    private const float TOLERANCE = 1e-6f;

    /// <summary>Unit vector in canvas space (y up): Up (0, 1), Right (1, 0), Down (0, −1), Left (−1, 0), None zero.</summary>
    public static Vector2 ToVector(this Direction d) => d switch
    {
        Direction.Up => new Vector2(0f, 1f),
        Direction.Right => new Vector2(1f, 0f),
        Direction.Down => new Vector2(0f, -1f),
        Direction.Left => new Vector2(-1f, 0f),
        _ => Vector2.Zero,
    };

    public static bool IsVertical(this Direction d) => d is Direction.Up or Direction.Down;

    /// <summary>
    /// The side a panel leaves by, from where it is anchored: a panel anchored at the left edge leaves left
    /// (down when anchored at the bottom-left corner), at the bottom edge down, at the right edge right,
    /// at the top edge up; otherwise none.
    /// </summary>
    public static Direction HideDirection(Vector2 anchorMin, Vector2 anchorMax)
    {
        if (MathF.Abs(anchorMin.X) < TOLERANCE) return MathF.Abs(anchorMin.Y - anchorMin.X) < TOLERANCE ? Direction.Down : Direction.Left;
        if (MathF.Abs(anchorMin.Y) < TOLERANCE) return Direction.Down;
        if (MathF.Abs(anchorMax.X - 1f) < TOLERANCE) return Direction.Right;
        if (MathF.Abs(anchorMax.Y - 1f) < TOLERANCE) return Direction.Up;
        return Direction.None;
    }

    /// <summary>
    /// Where a panel at <paramref name="anchoredPosition"/> with <paramref name="size"/> is fully off screen towards
    /// <paramref name="direction"/>: moved along it by the position's distance on that axis plus the panel's size.
    /// </summary>
    public static Vector2 OffscreenPosition(Vector2 anchoredPosition, Vector2 size, Direction direction)
    {
        var v = direction.ToVector();
        var along = direction.IsVertical() ? MathF.Abs(anchoredPosition.Y) + size.Y : MathF.Abs(anchoredPosition.X) + size.X;
        return anchoredPosition + v * along;
    }
}
