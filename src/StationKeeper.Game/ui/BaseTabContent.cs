namespace StationKeeper.Game.UI;

/// <summary>One tab of a window: selected by the window, redrawn when shown.</summary>
public abstract class BaseTabContent : BaseUIView
{
    /// <summary>This tab became the shown one.</summary>
    public event Action<BaseTabContent>? OnSelected;

    public virtual void Init() { }

    public virtual void UpdateContent() { }

    public virtual void Close() { }

    public virtual void Dispose() { }

    protected void RaiseSelected() => OnSelected?.Invoke(this);
}
