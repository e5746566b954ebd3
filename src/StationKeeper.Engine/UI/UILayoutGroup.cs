using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Places the active children of its element one after another (top to bottom, or left to right) with
/// <see cref="Spacing"/> between them and <see cref="Padding"/> inside the edges. With "control child size" on an
/// axis the children take their preferred size there (the full inner size across the flow when force-expand is
/// on); otherwise they keep their own size. Inactive children and children marked to ignore layout take no place.
/// </summary>
public abstract class UILayoutGroup : UIBehaviour
{
    public float Spacing;
    public UIPadding Padding;
    public UIAlignment ChildAlignment = UIAlignment.UpperLeft;
    public bool ControlChildWidth;
    public bool ControlChildHeight;
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;

    /// <summary>0 for a row (x), 1 for a column (y).</summary>
    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>Preferred size of the group: padding plus the children along the flow, the largest across it.</summary>
    public Vector2 GetPreferredSize(IUiPainter measurer)
    {
        var main = MainAxis;
        var cross = 1 - main;
        float sumMain = 0f, maxCross = 0f;
        var n = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = LayoutChild(t.GetChild(i));
            if (c is null) continue;
            n++;
            sumMain += ChildSize(c, main, measurer, float.PositiveInfinity, preferred: true);
            maxCross = MathF.Max(maxCross, ChildSize(c, cross, measurer, float.PositiveInfinity, preferred: true));
        }
        if (n > 1) sumMain += Spacing * (n - 1);
        var padX = Padding.Left + Padding.Right;
        var padY = Padding.Top + Padding.Bottom;
        return main == 1 ? new Vector2(maxCross + padX, sumMain + padY) : new Vector2(sumMain + padX, maxCross + padY);
    }

    internal static UIRect? LayoutChild(StationKeeper.Engine.Scene.Transform child)
    {
        var go = child.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var r = go.GetComponent<UIRect>();
        if (r is null) return null;
        var le = r.LayoutElement;
        if (le is not null && le.Enabled && le.IgnoreLayout) return null;
        return r;
    }

    /// <summary>Size of a child along an axis: preferred when this group controls it (or asked), its own otherwise.</summary>
    private float ChildSize(UIRect c, int axis, IUiPainter m, float crossLimit, bool preferred)
    {
        if (Control(axis) || (preferred && HasPreferred(c, axis))) return UILayout.Preferred(c, axis, m, crossLimit);
        return UILayout.CurrentSize(c, axis, m);
    }

    private static bool HasPreferred(UIRect c, int axis) =>
        (c.LayoutElement is { Enabled: true } le && (axis == 0 ? le.PreferredWidth : le.PreferredHeight) >= 0f) ||
        (c.LayoutGroup is { Enabled: true }) || (c.Fitter is { Enabled: true } f && (axis == 0 ? f.HorizontalFit : f.VerticalFit) == FitMode.PreferredSize);

    internal void Arrange(UIRect self, IUiPainter m)
    {
        var rect = self.LayoutRectValue;
        var main = MainAxis;
        var cross = 1 - main;
        var innerW = rect.Width - Padding.Left - Padding.Right;
        var innerH = rect.Height - Padding.Top - Padding.Bottom;
        var innerMain = main == 0 ? innerW : innerH;
        var innerCross = main == 0 ? innerH : innerW;
        var t = Transform;

        var n = 0;
        var total = 0f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = LayoutChild(t.GetChild(i));
            if (c is null) continue;
            n++;
            total += MainSize(c);
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        var extra = innerMain - total;
        var share = 0f;
        var lead = 0f;
        if (Control(main) && Expand(main) && extra > 0f) share = extra / n;
        else lead = extra * (main == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical());
        var crossAlign = main == 0 ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();

        var cursor = lead;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = LayoutChild(t.GetChild(i));
            if (c is null) continue;
            var mainSize = MainSize(c) + share;
            var crossSize = Control(cross) && Expand(cross) ? innerCross : ChildSize(c, cross, m, float.PositiveInfinity, preferred: false);
            var crossPos = (innerCross - crossSize) * crossAlign;
            float left, top, w, h;
            if (main == 1)
            {
                w = crossSize; h = mainSize;
                left = rect.X + Padding.Left + crossPos;
                top = rect.Y + rect.Height - Padding.Top - cursor;
            }
            else
            {
                w = mainSize; h = crossSize;
                left = rect.X + Padding.Left + cursor;
                top = rect.Y + rect.Height - Padding.Top - crossPos;
            }
            Place(c, rect, left, top, w, h);
            cursor += mainSize + Spacing;
        }

        float MainSize(UIRect c)
        {
            var limit = Control(cross) && Expand(cross) ? innerCross : float.PositiveInfinity;
            return ChildSize(c, main, m, limit, preferred: false);
        }
    }

    private static void Place(UIRect c, LayoutRect parent, float left, float top, float w, float h)
    {
        var topLeft = new Vector2(0f, 1f);
        c.AnchorMin = topLeft;
        c.AnchorMax = topLeft;
        var pivotPos = new Vector2(left + w * c.Pivot.X, top - h * (1f - c.Pivot.Y));
        var anchorRef = new Vector2(parent.X, parent.Y + parent.Height);
        c.AnchoredPosition = pivotPos - anchorRef;
        c.SizeDelta = new Vector2(w, h);
    }
}
