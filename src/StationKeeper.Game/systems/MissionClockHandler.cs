namespace StationKeeper.Game.Systems;

/// <summary>Hears the mission clock's characters ("01m:05s"); they are valid only during the call.</summary>
public delegate void MissionClockHandler(ReadOnlySpan<char> text);
