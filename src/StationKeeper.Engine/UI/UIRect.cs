using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle. Anchors, pivot and positions are in
/// canvas units with y up (anchor (0, 0) is the parent's bottom-left corner, (1, 1) its top-right):
/// the element spans from <c>lerp(parent, AnchorMin)</c> to <c>lerp(parent, AnchorMax)</c> grown by
/// <see cref="SizeDelta"/>, and its pivot sits <see cref="AnchoredPosition"/> away from the anchor point.
/// <see cref="LocalScale"/> scales the element and its children around the pivot (window pop animations).
/// The computed <see cref="ScreenRect"/> is in screen pixels (top-left origin, y down).
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Scale around the pivot, applied to the element and its children: the transform's local scale (x, y), so scale tweens on the transform drive it.</summary>
    public Vector2 LocalScale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Children are drawn and hit only inside this rectangle (scroll view viewports).</summary>
    public bool ClipChildren;

    private LayoutRect _rect;
    private LayoutRect _parentRect;
    private UIMap _map = UIMap.Identity;
    private UIMap _parentMap = UIMap.Identity;
    private ScreenRect _screenRect;
    private UICanvas? _canvas;

    private int _cachedVersion = -1;
    private UIImage? _image;
    private UILabel? _label;
    private UIButton? _button;
    private UIScrollView? _scroll;
    private UILayoutGroup? _layoutGroup;
    private UIContentSizeFitter? _fitter;
    private UILayoutElement? _layoutElement;
    private UIGroup? _group;
    private WorldAnchoredUI? _worldAnchor;
    private UISafeArea? _safeArea;

    /// <summary>Screen pixels of the last layout (scale included).</summary>
    public ScreenRect ScreenRect => _screenRect;

    /// <summary>Width and height in canvas units before any scale.</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>The canvas the element was last laid out under.</summary>
    public UICanvas? Canvas => _canvas;

    /// <summary>Hidden this frame by its world anchor (behind the camera); not drawn, not hit.</summary>
    public bool IsCulled { get; internal set; }

    /// <summary>Set to the frame's stamp when laid out; elements not laid out in the last pass are not on screen.</summary>
    internal int LayoutStamp { get; set; }

    internal LayoutRect LayoutRectValue => _rect;
    internal UIMap Map => _map;
    internal UIMap ParentMap => _parentMap;
    internal LayoutRect ParentRect => _parentRect;

    internal UIImage? Image { get { Refresh(); return _image; } }
    internal UILabel? Label { get { Refresh(); return _label; } }
    internal UIButton? Button { get { Refresh(); return _button; } }
    internal UIScrollView? Scroll { get { Refresh(); return _scroll; } }
    internal UILayoutGroup? LayoutGroup { get { Refresh(); return _layoutGroup; } }
    internal UIContentSizeFitter? Fitter { get { Refresh(); return _fitter; } }
    internal UILayoutElement? LayoutElement { get { Refresh(); return _layoutElement; } }
    internal UIGroup? Group { get { Refresh(); return _group; } }
    internal WorldAnchoredUI? WorldAnchor { get { Refresh(); return _worldAnchor; } }
    internal UISafeArea? SafeArea { get { Refresh(); return _safeArea; } }

    /// <summary>Stretches over the whole parent: anchors 0..1, no offsets.</summary>
    public UIRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size.</summary>
    public UIRect Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchorAndPivot;
        AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The UI rectangle of <paramref name="go"/>, added when it has none.</summary>
    public static UIRect Of(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();

    /// <summary>Where the pivot is on screen (pixels, top-left origin), from the last layout.</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            var p = _map.Apply(_rect.Min + _rect.Size * Pivot);
            return new Vector2(p.X, (_canvas?.ScreenSize.Y ?? 0f) - p.Y);
        }
    }

    /// <summary>Moves the element so that its pivot lands on <paramref name="screen"/> (pixels) at the next layout.</summary>
    public void SetScreenPivot(Vector2 screen) => AnchoredPosition = ScreenToParentFrame(screen) - AnchorReference(_parentRect);

    /// <summary>
    /// Moves the element under <paramref name="parent"/> (the overlay above the windows, and back) so that it stays
    /// where it is on screen. Uses both parents' last layout.
    /// </summary>
    public void SetParentKeepingScreenPosition(UIRect parent)
    {
        var screen = ScreenPivot;
        Transform.SetParent(parent.Transform, false);
        _parentRect = parent._rect;
        _parentMap = parent._map;
        _canvas = parent._canvas ?? _canvas;
        SetScreenPivot(screen);
    }

    /// <summary>Converts a screen pixel position to this element's parent frame (the space of <see cref="AnchoredPosition"/>).</summary>
    public Vector2 ScreenToParentFrame(Vector2 screen)
    {
        var h = _canvas?.ScreenSize.Y ?? 0f;
        return _parentMap.Inverse(new Vector2(screen.X, h - screen.Y));
    }

    /// <summary>Screen-pixel movement converted to a change of <see cref="AnchoredPosition"/> (y flipped, parent scale removed).</summary>
    public Vector2 ScreenDeltaToParentFrame(Vector2 screenDelta)
    {
        var s = _parentMap.Scale;
        return new Vector2(s.X == 0f ? 0f : screenDelta.X / s.X, s.Y == 0f ? 0f : -screenDelta.Y / s.Y);
    }

    /// <summary>The anchor reference point in the parent frame: where the pivot sits when AnchoredPosition is zero.</summary>
    internal Vector2 AnchorReference(LayoutRect parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        return aMin + (aMax - aMin) * Pivot;
    }

    /// <summary>Size along both axes that gives the element the given width and height in <paramref name="parent"/>.</summary>
    internal Vector2 SizeDeltaFor(LayoutRect parent, Vector2 size) => size - (AnchorMax - AnchorMin) * parent.Size;

    internal void ComputeLayout(LayoutRect parentRect, UIMap parentMap, UICanvas canvas)
    {
        _canvas = canvas;
        _parentRect = parentRect;
        _parentMap = parentMap;
        var aMin = parentRect.Min + AnchorMin * parentRect.Size;
        var aMax = parentRect.Min + AnchorMax * parentRect.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        _rect = new LayoutRect(min.X, min.Y, size.X, size.Y);
        _map = LocalScale == Vector2.One ? parentMap : parentMap.ScaledAbout(LocalScale, pivotPos);
        _screenRect = ToScreen(_map, _rect, canvas.ScreenSize.Y);
    }

    /// <summary>The canvas's own rectangle: the whole screen.</summary>
    internal void SetRoot(LayoutRect rect, UIMap map, UICanvas canvas)
    {
        _canvas = canvas;
        _parentRect = rect;
        _parentMap = map;
        _rect = rect;
        _map = map;
        _screenRect = ToScreen(map, rect, canvas.ScreenSize.Y);
    }

    internal static ScreenRect ToScreen(UIMap map, LayoutRect rect, float screenHeight)
    {
        var a = map.Apply(rect.Min);
        var b = map.Apply(rect.Max);
        var left = MathF.Min(a.X, b.X);
        var right = MathF.Max(a.X, b.X);
        var bottom = MathF.Min(a.Y, b.Y);
        var top = MathF.Max(a.Y, b.Y);
        return new ScreenRect(left, screenHeight - top, right - left, top - bottom);
    }

    private void Refresh()
    {
        var go = GameObject;
        if (go.ComponentVersion == _cachedVersion) return;
        _cachedVersion = go.ComponentVersion;
        var components = go.Components;
        _image = null; _label = null; _button = null; _scroll = null; _layoutGroup = null; _fitter = null;
        _layoutElement = null; _group = null; _worldAnchor = null; _safeArea = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UIImage x: _image ??= x; break;
                case UILabel x: _label ??= x; break;
                case UIButton x: _button ??= x; break;
                case UIScrollView x: _scroll ??= x; break;
                case UILayoutGroup x: _layoutGroup ??= x; break;
                case UIContentSizeFitter x: _fitter ??= x; break;
                case UILayoutElement x: _layoutElement ??= x; break;
                case UIGroup x: _group ??= x; break;
                case WorldAnchoredUI x: _worldAnchor ??= x; break;
                case UISafeArea x: _safeArea ??= x; break;
            }
        }
    }
}
