using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// What the UI needs from the host to draw itself. All coordinates are screen pixels (top-left origin, y down,
/// see <see cref="ScreenRect"/>); colours already carry the alpha of every group above the element.
/// Calls come in painter's order: later calls draw over earlier ones.
/// </summary>
public interface IUiPainter
{
    /// <summary>
    /// A filled rectangle with rounded corners (radius in pixels, 0 = square; the host clamps it to half the
    /// shorter side) and an optional border drawn inside the rectangle (width 0 = none).
    /// </summary>
    void FillRect(ScreenRect rect, Color color, float cornerRadius, float borderWidth, Color borderColor);

    /// <summary>
    /// A rectangle of plain colour showing only <paramref name="fillAmount"/> (0..1) of its area by
    /// <paramref name="fillMethod"/>: progress bars and radial timers without a picture.
    /// Horizontal and vertical fills on a plain rectangle are drawn by the UI itself with <see cref="FillRect"/>;
    /// this call is used for <see cref="FillMethod.Radial"/>.
    /// </summary>
    void FillRadial(ScreenRect rect, Color color, float fillAmount);

    /// <summary>
    /// The engine's sprite stretched over <paramref name="rect"/>, multiplied by <paramref name="tint"/>.
    /// The host resolves the sprite (procedural shape or image file) and may cache by reference.
    /// With a fill method other than <see cref="FillMethod.None"/> only <paramref name="fillAmount"/> (0..1) of
    /// the picture is shown, cut as <see cref="FillMethod"/> describes (the visible part keeps its place).
    /// </summary>
    void DrawSprite(Sprite sprite, ScreenRect rect, Color tint, float fillAmount, FillMethod fillMethod);

    /// <summary>
    /// One run of text on one line (no line breaks inside), its top-left corner at <paramref name="position"/>,
    /// <paramref name="fontSize"/> pixels high. Passed as a span so that labels never cut substrings per frame.
    /// </summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color);

    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>
    /// Restricts drawing to <paramref name="rect"/> intersected with the current clip until the matching
    /// <see cref="PopClip"/>. Clips nest.
    /// </summary>
    void PushClip(ScreenRect rect);

    void PopClip();
}
