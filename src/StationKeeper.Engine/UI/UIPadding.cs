namespace StationKeeper.Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
[Serializable]
public struct UIPadding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public UIPadding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public static UIPadding All(float v) => new(v, v, v, v);
}
