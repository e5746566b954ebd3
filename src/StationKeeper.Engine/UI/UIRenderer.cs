/*
 * Draw gives the painter to the event system as its text measurer, has it update the layout, then
 * walks each root canvas depth first through DrawNode. Alpha, interactability and the clip
 * rectangle travel down as arguments, so what one branch changes never reaches its siblings.
 * DrawNode decides what is visible and sets button tints, and DrawImage turns one image into a
 * single painter call. Rectangles here are in screen pixels with y down.
 */
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Draws every canvas of a world's UI with a painter: canvases in sort order, each tree parents before
/// children and children in order, an element's image before its label. Group alpha multiplies down the tree,
/// viewports clip their children, buttons tint their target graphic by state. Lays the UI out first.
/// </summary>
public sealed class UIRenderer
{
    private readonly UIEventSystem _system;
    private ScreenRect _screen;

    public UIRenderer(UIEventSystem system) => _system = system;

    public UIEventSystem System => _system;

    /// <summary>Elements drawn in the last frame (images and labels).</summary>
    public int DrawnElements { get; private set; }

    public void Draw(IUiPainter painter)
    {
        // The measurer has to be in place before the layout runs, because preferred label sizes
        // are measured through it.
        _system.Measurer = painter;
        _system.UpdateLayout();
        DrawnElements = 0;
        _screen = new ScreenRect(0f, 0f, _system.ScreenSize.X, _system.ScreenSize.Y);
        var canvases = _system.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!UIEventSystem.IsRootCanvas(canvas)) continue;
            DrawNode(canvas.Transform, painter, 1f, true, _screen);
        }
    }

    private void DrawNode(Transform t, IUiPainter painter, float alpha, bool interactable, ScreenRect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var r = go.GetComponent<UIRect>();
        if (r is not null)
        {
            // A stamp that differs from the system's means the rectangle is left over from an
            // earlier pass, so the whole subtree is skipped.
            if (r.IsCulled || r.LayoutStamp != _system.Stamp) return;
            var group = r.Group;
            if (group is { Enabled: true })
            {
                // Nested groups at 0.5 and 0.5 give 0.25; if the inner one ignores its parents it
                // gives 0.5.
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                interactable = (group.IgnoreParentGroups || interactable) && group.Interactable;
            }
            if (alpha <= 0.001f) return;
            var button = r.Button;
            // The tint is stored on the graphic and read by DrawImage, so it must be set before
            // this element's image is drawn.
            if (button is { Enabled: true } && button.ResolveTargetGraphic() is { } target)
                target.StateTint = button.ColorOf(button.GetState(interactable));
            var rect = r.ScreenRect;
            // Only the element's own drawing is skipped here; children may lie outside its
            // rectangle and are still visited.
            if (rect.Overlaps(clip))
            {
                var scale = r.Map.Scale.Y;
                var image = r.Image;
                if (image is { Enabled: true }) DrawImage(image, rect, scale, alpha, painter);
                var label = r.Label;
                if (label is { Enabled: true } && label.CurrentText.Length > 0)
                {
                    label.PrepareLayout(painter, rect, scale, _system.SpriteSource);
                    label.Draw(painter, rect, alpha);
                    DrawnElements++;
                }
            }
            if (r.ClipChildren)
            {
                // The painter's clip cuts pixels while the narrowed rectangle lets descendants
                // skip drawing; each push needs its matching pop.
                painter.PushClip(rect);
                var inner = clip.Intersect(rect);
                for (var i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), painter, alpha, interactable, inner);
                painter.PopClip();
                return;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), painter, alpha, interactable, clip);
    }

    private void DrawImage(UIImage image, ScreenRect rect, float scale, float alpha, IUiPainter painter)
    {
        var c = image.Color * image.StateTint;
        c = c.WithAlpha(c.A * alpha);
        var border = image.BorderWidth * scale;
        var borderColor = image.BorderColor.WithAlpha(image.BorderColor.A * alpha);
        // A transparent fill still draws when its border has both width and alpha.
        if (c.A <= 0f && (border <= 0f || borderColor.A <= 0f)) return;
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        var method = image.FillMethod;
        if (method != FillMethod.None && fill <= 0f) return;
        DrawnElements++;
        if (image.Sprite is { } sprite)
        {
            var target = rect;
            if (image.PreserveAspect)
            {
                var side = MathF.Min(rect.Width, rect.Height);
                // The target is a centred square whatever the sprite's proportions: a 200 by 100
                // rectangle gives side 100, shifted right by 50.
                target = new ScreenRect(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f, side, side);
            }
            painter.DrawSprite(sprite, target, c, method == FillMethod.None ? 1f : fill, method);
            return;
        }
        var radius = image.CornerRadius * scale;
        if (method == FillMethod.None || fill >= 1f) painter.FillRect(rect, c, radius, border, borderColor);
        else if (method == FillMethod.Horizontal) painter.FillRect(new ScreenRect(rect.X, rect.Y, rect.Width * fill, rect.Height), c, radius, border, borderColor);
        else if (method == FillMethod.Vertical)
        {
            var h = rect.Height * fill;
            // Fills upwards from the bottom edge: at Y 10, height 100 and fill 0.4, the bar is 40
            // high and starts at 70.
            painter.FillRect(new ScreenRect(rect.X, rect.Bottom - h, rect.Width, h), c, radius, border, borderColor);
        }
        else painter.FillRadial(rect, c, fill);
    }
}
