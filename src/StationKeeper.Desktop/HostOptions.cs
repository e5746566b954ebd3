using StationKeeper.Game.Core;

namespace StationKeeper.Desktop;

/// <summary>Everything the command line asked of one run: the host's own switches and the game's.</summary>
public sealed record HostOptions
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public long? Frames { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Width { get; init; } = DEFAULT_WIDTH;
    public int Height { get; init; } = DEFAULT_HEIGHT;
    public bool Fullscreen { get; init; }
    public bool ShowHelp { get; init; }
    public GameLaunchOptions Game { get; init; } = new();
}
