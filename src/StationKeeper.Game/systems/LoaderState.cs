namespace StationKeeper.Game.Systems;

/// <summary>Which step list the loading pipeline runs.</summary>
public enum LoaderState
{
    /// <summary>The full start-up list.</summary>
    GameLoading = 0,

    /// <summary>Only the level step.</summary>
    LevelLoading = 1,
}
