namespace StationKeeper.Game.Core;

/// <summary>Implemented by objects that own deferred calls, so all of them can be cancelled at once.</summary>
public interface IInvoke;
