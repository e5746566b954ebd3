namespace StationKeeper.Game.Core;

/// <summary>Implemented by every object that may own game progresses; ownership is by identity.</summary>
public interface IGameProgress;
