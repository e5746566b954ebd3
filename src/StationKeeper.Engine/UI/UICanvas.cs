using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>
/// The root of a UI tree, covering the whole screen. Designers lay out against <see cref="ReferenceResolution"/>;
/// the canvas scales by the screen's width and height ratios to it, blended by <see cref="MatchWidthOrHeight"/>
/// (0 width, 1 height, geometric blend between), so the same layout holds from small windows to full HD.
/// Canvases draw in <see cref="SortOrder"/> (then in the order they were enabled); presses hit the top one first.
/// </summary>
public sealed class UICanvas : UIBehaviour
{
    public Vector2 ReferenceResolution = new(1920f, 1080f);
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Lower bound of the scale factor (0: none), so text stays legible in very small windows.</summary>
    public float MinScaleFactor;

    /// <summary>Upper bound of the scale factor (0: none).</summary>
    public float MaxScaleFactor;

    public int SortOrder;

    /// <summary>False for decorative canvases (the world-space pieces): presses go through them.</summary>
    public bool ReceivesPointer = true;

    private UIEventSystem? _system;

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Screen size in pixels, from the last layout.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The canvas size in canvas units (screen size / scale factor).</summary>
    public Vector2 CanvasSize => ScaleFactor <= 0f ? Vector2.Zero : ScreenSize / ScaleFactor;

    internal int EnableOrder { get; set; }

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match, float min = 0f, float max = 0f)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        var lw = MathF.Log2(screen.X / reference.X);
        var lh = MathF.Log2(screen.Y / reference.Y);
        var m = Math.Clamp(match, 0f, 1f);
        var s = MathF.Pow(2f, lw + (lh - lw) * m);
        if (min > 0f && s < min) s = min;
        if (max > 0f && s > max) s = max;
        return s;
    }

    internal void BeginLayout(Vector2 screen)
    {
        ScreenSize = screen;
        ScaleFactor = ComputeScaleFactor(screen, ReferenceResolution, MatchWidthOrHeight, MinScaleFactor, MaxScaleFactor);
        var size = CanvasSize;
        Rect.SetRoot(new LayoutRect(0f, 0f, size.X, size.Y), new UIMap(new Vector2(ScaleFactor), Vector2.Zero), this);
    }

    protected override void OnEnable()
    {
        if (World is null) return;
        _system = UIEventSystem.Of(World);
        _system.Register(this);
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }
}
