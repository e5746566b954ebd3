namespace StationKeeper.Game.Stations;

/// <summary>What a station's spend routine does when the player cannot pay the step amount.</summary>
public enum SpendFallback
{
    /// <summary>Pay 1; when even 1 is unaffordable, end.</summary>
    PayOne = 0,

    /// <summary>Pay the whole balance (truncated) when it is above 0; else end.</summary>
    WholeBalance = 1,

    /// <summary>End at once.</summary>
    End = 2,
}
