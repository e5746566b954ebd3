using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.UI;

/// <summary>The base of every screen window. For now it only knows its open and close notifications.</summary>
public abstract class BaseWindow : Component
{
    public event Action<BaseWindow>? Opened;
    public event Action<BaseWindow>? Closed;

    public virtual void Open(object[] list) => Opened?.Invoke(this);

    public virtual void Close() => Closed?.Invoke(this);
}
