namespace StationKeeper.Engine.UI;

public static class UIAlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this UIAlignment a) => ((int)a % 3) * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (a fraction of the free space above the content).</summary>
    public static float Vertical(this UIAlignment a) => ((int)a / 3) * 0.5f;
}
