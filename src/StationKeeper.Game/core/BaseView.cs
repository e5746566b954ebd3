using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Core;

/// <summary>
/// Base of the game's scene objects (stations, units, items, world-space UI): three virtual
/// operations, empty by default, that factories and pools call.
/// </summary>
public abstract class BaseView : Component
{
    /// <summary>One-time set-up once the object is placed and its dependencies are injected.</summary>
    public virtual void Init() { }

    /// <summary>Re-initialisation of a pooled object with its pool's spawn arguments.</summary>
    public virtual void Reset(params object[] args) { }

    /// <summary>Called when the object is destroyed for good.</summary>
    public virtual void OnDestroy() { }

    protected override void OnDestroyed() => OnDestroy();
}
