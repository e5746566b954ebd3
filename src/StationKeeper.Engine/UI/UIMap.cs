using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>
/// The scale-and-offset that takes a point of a layout frame to canvas pixels (origin bottom-left, y up).
/// UI elements are never rotated, so this is all a frame needs.
/// </summary>
internal readonly record struct UIMap(Vector2 Scale, Vector2 Offset)
{
    public static readonly UIMap Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    public Vector2 Inverse(Vector2 p) => new(
        Scale.X == 0f ? 0f : (p.X - Offset.X) / Scale.X,
        Scale.Y == 0f ? 0f : (p.Y - Offset.Y) / Scale.Y);

    /// <summary>This map after scaling by <paramref name="scale"/> around <paramref name="center"/> (frame coordinates).</summary>
    public UIMap ScaledAbout(Vector2 scale, Vector2 center) => new(Scale * scale, Offset + Scale * (center - scale * center));
}
