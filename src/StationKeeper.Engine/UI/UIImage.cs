using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// A picture or a plain rounded rectangle filling the element. Without a sprite it is a rectangle of
/// <see cref="UIGraphic.Color"/> with <see cref="CornerRadius"/> and an optional border; with a sprite the sprite
/// is tinted by the colour. <see cref="FillAmount"/> below 1 shows part of it (progress bars, timers).
/// Sizes are in canvas units.
/// </summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite;
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.None;
    public float CornerRadius;
    public float BorderWidth;
    public Color BorderColor = Color.Black;

    /// <summary>Keeps the picture square-ish: drawn at the largest centred square that fits.</summary>
    public bool PreserveAspect;
}
