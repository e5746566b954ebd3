using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Builds common UI pieces in code (development overlays, tests, pieces a template does not describe).
/// Every piece is an ordinary object tree of UI components; anchors and pivots default to the centre.
/// Sizes and positions are canvas units.
/// </summary>
public static class UIBuild
{
    private static readonly Vector2 CENTER = new(0.5f, 0.5f);

    public static UIRect Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        GameObject go;
        if (parent.GameObject.World is { } world) go = GameObject.Create(world, name, parent);
        else
        {
            go = new GameObject(name);
            go.Transform.SetParent(parent, false);
        }
        return UIRect.Of(go).Place(CENTER, position, size);
    }

    public static UIImage Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var image = Element(parent, name, position, size).GameObject.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static UILabel Label(Transform parent, string name, string text, float fontSize, Vector2 position, Vector2 size)
    {
        var label = Element(parent, name, position, size).GameObject.AddComponent<UILabel>();
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static UIButton Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Color color, float fontSize = 32f)
    {
        var image = Panel(parent, name, position, size, color, size.Y * 0.25f);
        var button = image.GameObject.AddComponent<UIButton>();
        button.TargetGraphic = image;
        var label = Label(image.Transform, "Text", text, fontSize, Vector2.Zero, Vector2.Zero);
        label.Rect.Stretch();
        return button;
    }

    /// <summary>A bar: a rounded background and a child "Fill" image filled from the left (set its FillAmount).</summary>
    public static UIImage ProgressBar(Transform parent, string name, Vector2 position, Vector2 size, Color back, Color fill)
    {
        var bg = Panel(parent, name, position, size, back, size.Y * 0.5f);
        bg.RaycastTarget = false;
        var bar = Panel(bg.Transform, "Fill", Vector2.Zero, Vector2.Zero, fill, size.Y * 0.5f);
        bar.Rect.Stretch();
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>A rounded bubble holding an icon (child "Icon") and a count label (child "Count") side by side.</summary>
    public static UILabel Bubble(Transform parent, string name, Sprite? icon, string count, Vector2 size, Color back)
    {
        var bg = Panel(parent, name, Vector2.Zero, size, back, size.Y * 0.5f);
        bg.RaycastTarget = false;
        var row = bg.GameObject.AddComponent<UIHorizontalLayoutGroup>();
        row.ChildAlignment = UIAlignment.MiddleCenter;
        row.Spacing = size.Y * 0.1f;
        var side = size.Y * 0.7f;
        var image = Panel(bg.Transform, "Icon", Vector2.Zero, new Vector2(side, side), Color.White);
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var label = Label(bg.Transform, "Count", count, side, Vector2.Zero, new Vector2(size.X - side - row.Spacing, side));
        label.Alignment = UIAlignment.MiddleLeft;
        return label;
    }

    /// <summary>Makes <paramref name="rect"/> follow a world point (see <see cref="WorldAnchoredUI"/>).</summary>
    public static WorldAnchoredUI AnchorToWorld(UIRect rect, Transform? target, Vector3 worldOffset, float worldSize = 0f)
    {
        var anchor = rect.GetComponent<WorldAnchoredUI>() ?? rect.GameObject.AddComponent<WorldAnchoredUI>();
        anchor.Target = target;
        anchor.WorldOffset = worldOffset;
        anchor.WorldSize = worldSize;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        return anchor;
    }
}
