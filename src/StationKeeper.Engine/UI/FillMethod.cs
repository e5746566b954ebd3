namespace StationKeeper.Engine.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None = 0,
    /// <summary>Cut from the left edge: amount 0.5 shows the left half.</summary>
    Horizontal = 1,
    /// <summary>Cut from the bottom edge: amount 0.5 shows the lower half.</summary>
    Vertical = 2,
    /// <summary>A pie clockwise from twelve o'clock: amount 0.25 shows the top-right quarter.</summary>
    Radial = 3,
}
