using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle unless set) by dragging or the
/// wheel, on the allowed axes. The content is kept inside the viewport: it never scrolls past its ends, and
/// content smaller than the viewport stays at the top (vertical) and left (horizontal) edge.
/// The viewport clips its children.
/// </summary>
public sealed class UIScrollView : UIBehaviour
{
    public UIRect? Content;
    public UIRect? Viewport;
    public bool Horizontal;
    public bool Vertical = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelSensitivity = 60f;

    /// <summary>False while the game blocks scrolling (a tutorial's fade panel).</summary>
    public bool ScrollEnabled = true;

    private float? _pendingVertical;
    private float? _pendingHorizontal;

    public bool IsDragging { get; internal set; }

    public UIRect ViewportRect => Viewport ?? Rect;

    /// <summary>1 at the top, 0 at the bottom (of the last layout); 1 when everything fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content is null) return 1f;
            var view = ViewportRect.ScreenRect;
            var content = Content.ScreenRect;
            var range = content.Height - view.Height;
            return range <= 0.001f ? 1f : 1f - Math.Clamp((view.Top - content.Top) / range, 0f, 1f);
        }
        set => _pendingVertical = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 at the left, 1 at the right (of the last layout); 0 when everything fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content is null) return 0f;
            var view = ViewportRect.ScreenRect;
            var content = Content.ScreenRect;
            var range = content.Width - view.Width;
            return range <= 0.001f ? 0f : Math.Clamp((view.Left - content.Left) / range, 0f, 1f);
        }
        set => _pendingHorizontal = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Moves the content by a pointer movement in screen pixels (clamped at the next layout).</summary>
    public void DragBy(Vector2 screenDelta)
    {
        if (Content is null || !ScrollEnabled) return;
        var d = Content.ScreenDeltaToParentFrame(screenDelta);
        if (!Horizontal) d.X = 0f;
        if (!Vertical) d.Y = 0f;
        Content.AnchoredPosition += d;
    }

    /// <summary>A wheel movement: positive scrolls towards the top (the content moves down).</summary>
    public void Wheel(float notches)
    {
        if (Content is null || !ScrollEnabled) return;
        if (Vertical) Content.AnchoredPosition -= new Vector2(0f, notches * WheelSensitivity);
        else if (Horizontal) Content.AnchoredPosition += new Vector2(notches * WheelSensitivity, 0f);
    }

    /// <summary>
    /// After the content is laid out: applies a pending normalised position and keeps the content inside the
    /// viewport. Returns true when it moved the content (the caller lays it out again).
    /// </summary>
    internal bool ApplyAndClamp()
    {
        if (Content is null || Content.LayoutStamp != Rect.LayoutStamp) return false;
        var view = ViewportRect.ScreenRect;
        var content = Content.ScreenRect;
        float dx = 0f, dy = 0f; // screen pixels, y down
        if (Vertical)
        {
            var range = content.Height - view.Height;
            if (_pendingVertical is { } v)
            {
                var targetTop = range <= 0f ? view.Top : view.Top - (1f - v) * range;
                dy = targetTop - content.Top;
            }
            else if (range <= 0f) dy = view.Top - content.Top;
            else if (content.Top > view.Top) dy = view.Top - content.Top;
            else if (content.Bottom < view.Bottom) dy = view.Bottom - content.Bottom;
        }
        if (Horizontal)
        {
            var range = content.Width - view.Width;
            if (_pendingHorizontal is { } h)
            {
                var targetLeft = range <= 0f ? view.Left : view.Left - h * range;
                dx = targetLeft - content.Left;
            }
            else if (range <= 0f) dx = view.Left - content.Left;
            else if (content.Left > view.Left) dx = view.Left - content.Left;
            else if (content.Right < view.Right) dx = view.Right - content.Right;
        }
        _pendingVertical = null;
        _pendingHorizontal = null;
        if (MathF.Abs(dx) < 0.001f && MathF.Abs(dy) < 0.001f) return false;
        Content.AnchoredPosition += Content.ScreenDeltaToParentFrame(new Vector2(dx, dy));
        return true;
    }
}
