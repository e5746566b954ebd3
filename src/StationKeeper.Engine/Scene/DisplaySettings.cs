namespace StationKeeper.Engine.Scene;

/// <summary>What the game asks of the display; the host applies it.</summary>
public sealed class DisplaySettings
{
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; }
    public bool NeverSleep { get; set; }
}
