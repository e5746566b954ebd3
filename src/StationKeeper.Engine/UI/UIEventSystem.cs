using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// The UI of one world: its canvases, the screen they cover, layout, hit testing and pointer input.
/// The host feeds the pointer as plain calls (<see cref="PointerDown"/>, <see cref="PointerMove"/>,
/// <see cref="PointerUp"/>, <see cref="Wheel"/>) in screen pixels; tests and bots click through the same path
/// (<see cref="Click"/>, <see cref="ClickAt"/>). Hit testing goes from the topmost drawn element down: the last
/// canvas in drawing order first, the last child first, an element's label before its image.
/// Elements on inactive objects, culled by their world anchor, under a group that does not block presses or
/// outside a clipping viewport are not hit.
/// </summary>
public sealed class UIEventSystem
{
    private readonly List<UICanvas> _canvases = new();
    private int _enableCounter;
    private int _stamp;

    private bool _pointerDown;
    private bool _pressOnUi;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private UIButton? _pressButton;
    private UIButton? _hoverButton;
    private UIScrollView? _dragScroll;

    public UIEventSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Screen size in pixels (set by the host on every resize).</summary>
    public Vector2 ScreenSize { get; private set; } = new(1920f, 1080f);

    /// <summary>The part of the screen not covered by notches or rounded corners; the whole screen unless set.</summary>
    public ScreenRect SafeArea { get; private set; } = new(0f, 0f, 1920f, 1080f);

    /// <summary>Measures text for layout; the renderer sets it to the painter it draws with.</summary>
    public IUiPainter Measurer { get; set; } = new NullUiPainter();

    /// <summary>Finds the sprites named inside label text.</summary>
    public IUiSpriteSource? SpriteSource { get; set; }

    /// <summary>The camera projection used by world-anchored elements.</summary>
    public IWorldToScreen? Camera { get; set; }

    /// <summary>How far (pixels) a press must move before it becomes a scroll drag and stops being a click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Every click made through the pointer, with the button (the host plays its <see cref="UIButton.ClickSound"/>).</summary>
    public event Action<UIButton>? OnButtonClicked;

    /// <summary>The canvases, in drawing order (valid after a layout).</summary>
    public IReadOnlyList<UICanvas> Canvases => _canvases;

    /// <summary>True while a press that started on the UI is held.</summary>
    public bool PointerCapturedByUi => _pointerDown && _pressOnUi;

    internal int Stamp => _stamp;

    /// <summary>The world's UI, created (and registered as a world service) on first use.</summary>
    public static UIEventSystem Of(World world)
    {
        var s = world.GetService<UIEventSystem>();
        if (s is not null) return s;
        s = new UIEventSystem(world);
        world.SetService(s);
        return s;
    }

    /// <summary>The world's UI, if it has one.</summary>
    public static UIEventSystem? Find(World world) => world.GetService<UIEventSystem>();

    public void SetScreen(Vector2 size, ScreenRect? safeArea = null)
    {
        ScreenSize = new Vector2(MathF.Max(1f, size.X), MathF.Max(1f, size.Y));
        SafeArea = safeArea ?? new ScreenRect(0f, 0f, ScreenSize.X, ScreenSize.Y);
    }

    internal void Register(UICanvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++_enableCounter;
        _canvases.Add(canvas);
    }

    internal void Unregister(UICanvas canvas) => _canvases.Remove(canvas);

    // ---------------------------------------------------------------- layout

    /// <summary>Places every element of every canvas for the current screen. Called before hit tests and drawing.</summary>
    public void UpdateLayout()
    {
        _stamp++;
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!IsRootCanvas(canvas)) continue;
            canvas.BeginLayout(ScreenSize);
            var root = canvas.Rect;
            root.LayoutStamp = _stamp;
            root.IsCulled = false;
            LayoutChildren(root.Transform, root.LayoutRectValue, root.Map, root, canvas);
        }
    }

    internal static bool IsRootCanvas(UICanvas canvas)
    {
        if (!canvas.IsActiveAndEnabled) return false;
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UICanvas>() is { Enabled: true }) return false;
        return true;
    }

    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }

        static bool Before(UICanvas a, UICanvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableOrder < b.EnableOrder);
    }

    private void LayoutChildren(Transform t, LayoutRect rect, UIMap map, UIRect? owner, UICanvas canvas)
    {
        if (owner?.LayoutGroup is { IsActiveAndEnabled: true } group) group.Arrange(owner, Measurer);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var r = go.GetComponent<UIRect>();
            if (r is null) LayoutChildren(child, rect, map, null, canvas);
            else LayoutNode(r, rect, map, canvas);
        }
    }

    private void LayoutNode(UIRect r, LayoutRect parentRect, UIMap parentMap, UICanvas canvas)
    {
        r.LayoutStamp = _stamp;
        r.IsCulled = false;
        if (r.SafeArea is { IsActiveAndEnabled: true }) ApplySafeArea(r);
        if (r.WorldAnchor is { IsActiveAndEnabled: true } anchor && !anchor.Place(this, r, parentRect, parentMap, canvas))
        {
            r.IsCulled = true;
            return;
        }
        if (r.Fitter is { IsActiveAndEnabled: true } fitter) ApplyFitter(fitter, r, parentRect);
        r.ComputeLayout(parentRect, parentMap, canvas);
        var scroll = r.Scroll;
        if (scroll is { IsActiveAndEnabled: true }) scroll.ViewportRect.ClipChildren = true;
        LayoutChildren(r.Transform, r.LayoutRectValue, r.Map, r, canvas);
        if (scroll is { IsActiveAndEnabled: true } && scroll.ApplyAndClamp())
            LayoutChildren(r.Transform, r.LayoutRectValue, r.Map, r, canvas);
    }

    private void ApplySafeArea(UIRect r)
    {
        var s = ScreenSize;
        var a = SafeArea;
        r.AnchorMin = new Vector2(a.Left / s.X, 1f - a.Bottom / s.Y);
        r.AnchorMax = new Vector2(a.Right / s.X, 1f - a.Top / s.Y);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = Vector2.Zero;
    }

    private void ApplyFitter(UIContentSizeFitter f, UIRect r, LayoutRect parent)
    {
        var size = new Vector2(
            (r.AnchorMax.X - r.AnchorMin.X) * parent.Width + r.SizeDelta.X,
            (r.AnchorMax.Y - r.AnchorMin.Y) * parent.Height + r.SizeDelta.Y);
        if (f.HorizontalFit == FitMode.PreferredSize) size.X = UILayout.Preferred(r, 0, Measurer);
        if (f.VerticalFit == FitMode.PreferredSize) size.Y = UILayout.Preferred(r, 1, Measurer, size.X);
        r.SizeDelta = r.SizeDeltaFor(parent, size);
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost graphic that takes presses at <paramref name="screen"/>, from the last layout.</summary>
    public UIGraphic? Raycast(Vector2 screen)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.ReceivesPointer || !IsRootCanvas(canvas) || canvas.Rect.LayoutStamp != _stamp) continue;
            var hit = RaycastNode(canvas.Transform, screen, false, default);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>True when a press at <paramref name="screen"/> would land on the UI (lays the UI out first).</summary>
    public bool IsPointerOverUi(Vector2 screen)
    {
        UpdateLayout();
        return Raycast(screen) is not null;
    }

    private UIGraphic? RaycastNode(Transform t, Vector2 pos, bool hasClip, ScreenRect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var r = go.GetComponent<UIRect>();
        if (r is not null)
        {
            if (r.LayoutStamp != _stamp || r.IsCulled) return null;
            if (r.Group is { Enabled: true, BlocksRaycasts: false }) return null;
        }
        var childHasClip = hasClip;
        var childClip = clip;
        if (r is { ClipChildren: true })
        {
            childClip = hasClip ? clip.Intersect(r.ScreenRect) : r.ScreenRect;
            childHasClip = true;
        }
        if (!childHasClip || childClip.Contains(pos))
        {
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                var hit = RaycastNode(t.GetChild(i), pos, childHasClip, childClip);
                if (hit is not null) return hit;
            }
        }
        if (r is null || (hasClip && !clip.Contains(pos)) || !r.ScreenRect.Contains(pos)) return null;
        var label = r.Label;
        if (label is { RaycastTarget: true, Enabled: true }) return label;
        var image = r.Image;
        if (image is { RaycastTarget: true, Enabled: true }) return image;
        return null;
    }

    /// <summary>False when a group above <paramref name="t"/> (or on it) turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<UIRect>()?.Group;
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    private static T? FindUp<T>(UIGraphic? hit) where T : UIBehaviour
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<UIRect>();
            if (r is null) continue;
            UIBehaviour? c = typeof(T) == typeof(UIButton) ? r.Button : typeof(T) == typeof(UIScrollView) ? r.Scroll : null;
            if (c is { Enabled: true }) return (T)c;
        }
        return null;
    }

    // ---------------------------------------------------------------- pointer

    /// <summary>A press at <paramref name="screen"/>. Returns true when it landed on the UI (the joystick must ignore it).</summary>
    public bool PointerDown(Vector2 screen)
    {
        UpdateLayout();
        if (_pointerDown) EndPress();
        var hit = Raycast(screen);
        _pointerDown = true;
        _pressOnUi = hit is not null;
        _dragging = false;
        _pressPosition = screen;
        _lastPosition = screen;
        var button = FindUp<UIButton>(hit);
        _pressButton = button is not null && button.IsInteractable() ? button : null;
        var scroll = FindUp<UIScrollView>(hit);
        _dragScroll = scroll is { ScrollEnabled: true } ? scroll : null;
        SetHover(button);
        if (_pressButton is not null) _pressButton.Pressed = true;
        return _pressOnUi;
    }

    /// <summary>The pointer moved (pressed or not): hover states, and scroll drags once past the threshold.</summary>
    public void PointerMove(Vector2 screen)
    {
        UpdateLayout();
        var hit = Raycast(screen);
        SetHover(FindUp<UIButton>(hit));
        if (_pointerDown && _dragScroll is not null)
        {
            if (!_dragging && Vector2.Distance(screen, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
                _dragScroll.IsDragging = true;
                if (_pressButton is not null) _pressButton.Pressed = false;
                _pressButton = null;
                _dragScroll.DragBy(screen - _pressPosition);
            }
            else if (_dragging) _dragScroll.DragBy(screen - _lastPosition);
        }
        _lastPosition = screen;
    }

    /// <summary>The press ends at <paramref name="screen"/>: a click when it is still over the pressed button. Returns the clicked button.</summary>
    public UIButton? PointerUp(Vector2 screen)
    {
        if (!_pointerDown) return null;
        PointerMove(screen);
        UIButton? clicked = null;
        var button = _pressButton;
        if (button is not null && !_dragging && FindUp<UIButton>(Raycast(screen)) == button && button.IsInteractable())
            clicked = button;
        EndPress();
        if (clicked is not null)
        {
            clicked.Invoke();
            try { OnButtonClicked?.Invoke(clicked); }
            catch (Exception e) { Log.Exception(e); }
        }
        return clicked;
    }

    /// <summary>A wheel movement over <paramref name="screen"/>; returns true when a scroll view took it.</summary>
    public bool Wheel(Vector2 screen, float notches)
    {
        UpdateLayout();
        var scroll = FindUp<UIScrollView>(Raycast(screen));
        if (scroll is null || !scroll.ScrollEnabled) return false;
        scroll.Wheel(notches);
        return true;
    }

    /// <summary>Forgets a held press without clicking (the window lost focus).</summary>
    public void CancelPointer() => EndPress();

    private void EndPress()
    {
        if (_pressButton is not null) _pressButton.Pressed = false;
        if (_dragScroll is not null) _dragScroll.IsDragging = false;
        _pressButton = null;
        _dragScroll = null;
        _dragging = false;
        _pointerDown = false;
        _pressOnUi = false;
    }

    private void SetHover(UIButton? button)
    {
        if (ReferenceEquals(button, _hoverButton)) return;
        if (_hoverButton is not null) _hoverButton.Hovered = false;
        _hoverButton = button;
        if (button is not null) button.Hovered = true;
    }

    /// <summary>A press and release at <paramref name="screen"/>; the button clicked, or null.</summary>
    public UIButton? ClickAt(Vector2 screen)
    {
        PointerDown(screen);
        return PointerUp(screen);
    }

    /// <summary>Clicks <paramref name="button"/> as a player would: at its centre, through hit testing. False when something covers it or it is not interactable.</summary>
    public bool Click(UIButton button)
    {
        if (!button.IsActiveAndEnabled) return false;
        UpdateLayout();
        if (button.Rect.LayoutStamp != _stamp || button.Rect.IsCulled) return false;
        return ClickAt(button.Rect.ScreenRect.Center) == button;
    }

    /// <summary>True when a press at the button's centre would land on it now (shown, laid out, not covered by something else).</summary>
    public bool IsReachable(UIButton button)
    {
        if (!button.IsActiveAndEnabled) return false;
        UpdateLayout();
        if (button.Rect.LayoutStamp != _stamp || button.Rect.IsCulled) return false;
        return FindUp<UIButton>(Raycast(button.Rect.ScreenRect.Center)) == button;
    }

    /// <summary>
    /// Appends the buttons a player could press now: laid out on an active canvas that takes presses, not
    /// culled, interactable, and not covered at their centre by something else. For bots and tests.
    /// </summary>
    public void CollectPressableButtons(List<UIButton> results)
    {
        UpdateLayout();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.ReceivesPointer || !IsRootCanvas(canvas)) continue;
            Collect(canvas.Transform, results);
        }

        void Collect(Transform t, List<UIButton> list)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) return;
            var r = go.GetComponent<UIRect>();
            if (r is not null && (r.IsCulled || r.LayoutStamp != _stamp)) return;
            if (r?.Button is { } b && b.IsInteractable() && FindUp<UIButton>(Raycast(r.ScreenRect.Center)) == b) list.Add(b);
            for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), list);
        }
    }
}
