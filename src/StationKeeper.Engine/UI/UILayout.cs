namespace StationKeeper.Engine.UI;

/// <summary>Preferred and current sizes of elements, shared by layout groups and size fitters.</summary>
internal static class UILayout
{
    /// <summary>
    /// The size an element would like along <paramref name="axis"/> (0 x, 1 y), in canvas units: its layout
    /// element's value, else its layout group's, else its label's text, else its own size.
    /// <paramref name="widthLimit"/> is the width a wrapping label may use when asked for its height.
    /// </summary>
    public static float Preferred(UIRect r, int axis, IUiPainter m, float widthLimit = float.PositiveInfinity)
    {
        var le = r.LayoutElement;
        if (le is { Enabled: true })
        {
            var v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0f) return v;
        }
        var g = r.LayoutGroup;
        if (g is { Enabled: true })
        {
            var s = g.GetPreferredSize(m);
            return axis == 0 ? s.X : s.Y;
        }
        var label = r.Label;
        if (label is { Enabled: true })
        {
            var limit = axis == 1 && float.IsPositiveInfinity(widthLimit) ? CurrentSize(r, 0, m) : widthLimit;
            var s = label.GetPreferredSize(m, limit);
            return axis == 0 ? s.X : s.Y;
        }
        return OwnSize(r, axis);
    }

    /// <summary>The element's size along an axis as it stands (a size fitter's result counts as its own size).</summary>
    public static float CurrentSize(UIRect r, int axis, IUiPainter m)
    {
        var f = r.Fitter;
        if (f is { Enabled: true } && (axis == 0 ? f.HorizontalFit : f.VerticalFit) == FitMode.PreferredSize)
            return Preferred(r, axis, m);
        return OwnSize(r, axis);
    }

    private static float OwnSize(UIRect r, int axis)
    {
        var point = axis == 0 ? r.AnchorMin.X == r.AnchorMax.X : r.AnchorMin.Y == r.AnchorMax.Y;
        if (point) return axis == 0 ? r.SizeDelta.X : r.SizeDelta.Y;
        return axis == 0 ? r.Size.X : r.Size.Y;
    }
}
