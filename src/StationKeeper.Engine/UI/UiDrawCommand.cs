/*
 * Holds one painter call as a value; everything after the colour is optional, so a command can be
 * built from kind, rectangle and colour alone.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>One call made on a <see cref="RecordingUiPainter"/>.</summary>
public readonly record struct UiDrawCommand(
    UiDrawCommandKind Kind,
    ScreenRect Rect,
    Color Color,
    float CornerRadius = 0f,
    float BorderWidth = 0f,
    Color BorderColor = default,
    Sprite? Sprite = null,
    float FillAmount = 1f,
    FillMethod FillMethod = FillMethod.None,
    string? Text = null,
    float FontSize = 0f,
    ScreenRect Clip = default)
{
    public Vector2 Position => Rect.Position;

    /// <summary>
    /// Text shows only the rectangle's corner, and a null Sprite prints an empty name; fills and
    /// clips share the last form.
    /// </summary>
    public override string ToString() => Kind switch
    {
        UiDrawCommandKind.Text => $"Text '{Text}' at {Rect.X},{Rect.Y} size {FontSize}",
        UiDrawCommandKind.Sprite => $"Sprite {Sprite?.Name} {Rect}",
        _ => $"{Kind} {Rect}",
    };
}
