/*
 * Sets up a world, its event system, a root canvas and a renderer, which the UI tests share as
 * their starting point. Button builds on Image and Image on Element, so each helper adds one
 * component to the same object. Tests change elements through these helpers, then call
 * Ui.UpdateLayout or Draw before reading geometry.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Tests.UI;

/// <summary>A live world with one screen canvas at a chosen screen size, and helpers to build elements.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1920f, float height = 1080f)
    {
        World = new World();
        Ui = UIEventSystem.Of(World);
        // The default size gives a scale of one pixel per canvas unit, which lets tests write
        // expected rectangles in plain units.
        Ui.SetScreen(new Vector2(width, height));
        var root = GameObject.Create(World, "Canvas");
        Canvas = root.AddComponent<UICanvas>();
        Renderer = new UIRenderer(Ui);
    }

    public World World { get; }
    public UIEventSystem Ui { get; }
    public UICanvas Canvas { get; }
    public UIRenderer Renderer { get; }

    /// <summary>
    /// The object gets no parent, so this is a separate root; elements land on it only when it, or
    /// something below it, is passed as their parent.
    /// </summary>
    public UICanvas AddCanvas(string name, int sortOrder)
    {
        var go = GameObject.Create(World, name);
        var c = go.AddComponent<UICanvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An element with a rectangle placed at one anchor point (anchor = pivot) of its parent.</summary>
    public UIRect Element(string name, Vector2 anchor, Vector2 position, Vector2 size, Component? parent = null)
    {
        // Only the parent's Transform is used, so any component can serve as parent; null means
        // the fixture's canvas.
        var go = GameObject.Create(World, name, (parent ?? Canvas).Transform);
        return UIRect.Of(go).Place(anchor, position, size);
    }

    public UIImage Image(string name, Vector2 anchor, Vector2 position, Vector2 size, Component? parent = null)
    {
        var r = Element(name, anchor, position, size, parent);
        return r.GameObject.AddComponent<UIImage>();
    }

    public UIButton Button(string name, Vector2 anchor, Vector2 position, Vector2 size, Component? parent = null)
    {
        var img = Image(name, anchor, position, size, parent);
        return img.GameObject.AddComponent<UIButton>();
    }

    public RecordingUiPainter Draw()
    {
        // A fresh painter for each call keeps the commands of earlier frames out of the counts.
        var p = new RecordingUiPainter();
        Renderer.Draw(p);
        return p;
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    /// <summary>
    /// Anchors count upwards, so 1 is the top edge, and an element hung here moves down the screen
    /// with a negative Y position.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}
