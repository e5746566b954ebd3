using System.Numerics;
using StationKeeper.Engine.UI;

namespace StationKeeper.Game.UI;

/// <summary>Puts a screen-interface piece anchored at its canvas's bottom-left corner on a screen pixel.</summary>
public static class ScreenPlacement
{
    /// <summary>Anchors <paramref name="rect"/> at the bottom-left corner so that its pivot follows screen pixels.</summary>
    public static void AnchorBottomLeft(UIRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>The pivot of a bottom-left anchored <paramref name="rect"/> goes to <paramref name="screen"/> (pixels, y down).</summary>
    public static void Place(UIRect rect, UICanvas? canvas, Vector2 screen)
    {
        var scale = canvas is { ScaleFactor: > 0f } ? canvas.ScaleFactor : 1f;
        var height = canvas is { ScreenSize.Y: > 0f } ? canvas.ScreenSize.Y : 0f;
        rect.AnchoredPosition = new Vector2(screen.X / scale, (height - screen.Y) / scale);
    }
}
