using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.UI;

/// <summary>Something drawn in an element's rectangle, with a colour and an optional hit area.</summary>
public abstract class UIGraphic : UIBehaviour, IFadeable
{
    public Color Color = Color.White;

    /// <summary>Pointer presses on this graphic stop here (and count as over the UI).</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour's alpha (fade tweens drive it).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Multiplier set by a button for its colour states; white otherwise.</summary>
    internal Color StateTint { get; set; } = Color.White;
}
