namespace StationKeeper.Game.Core;

/// <summary>Implemented by every object that may own game parameters; ownership is by identity.</summary>
public interface IGameParam;
