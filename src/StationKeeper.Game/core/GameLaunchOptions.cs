namespace StationKeeper.Game.Core;

/// <summary>How the host starts the game (from the command line).</summary>
public sealed record GameLaunchOptions
{
    /// <summary>Folder of the stored settings file; null for the user's data folder.</summary>
    public string? SaveDir { get; init; }
    public int? Seed { get; init; }
    public bool Dev { get; init; }
    public bool SkipTutorial { get; init; }

    /// <summary>
    /// Whether a new game runs the tutorial: null follows the project settings; true runs it with the court
    /// guide whatever the settings say; false starts every game past its tutorial.
    /// </summary>
    public bool? Tutorial { get; init; }
    public bool Autoplay { get; init; }
    public bool Headless { get; init; }

    /// <summary>Folder that holds the designer data; null for "Resources" beside the program.</summary>
    public string? ResourcesDir { get; init; }
}
