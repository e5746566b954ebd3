namespace StationKeeper.Game.Core;

/// <summary>A deferred call: a parameterless function bound to its target object.</summary>
public delegate void InvokeCallback();
