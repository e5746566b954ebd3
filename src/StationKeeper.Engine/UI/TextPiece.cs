namespace StationKeeper.Engine.UI;

/// <summary>A laid-out piece of a label: part of one run on one line, x relative to the line start (pixels).</summary>
internal struct TextPiece
{
    public int Run;
    public int Start;
    public int Length;
    public int Line;
    public float X;
    public float Width;
}
