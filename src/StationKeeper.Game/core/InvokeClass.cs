namespace StationKeeper.Game.Core;

/// <summary>One pending deferred call.</summary>
public sealed class InvokeClass
{
    public InvokeCallback? Callback { get; internal set; }

    /// <summary>Seconds of game time left.</summary>
    public float Time { get; internal set; }

    public IInvoke? Owner { get; internal set; }

    /// <summary>Bumped each time the entry goes back to the free list, so a stale reference can be told apart.</summary>
    internal int Generation { get; set; }
}
