using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Game.UI;

/// <summary>A screen UI component that knows its own rectangle (looked up once).</summary>
public abstract class BaseUIView : Component
{
    private bool _cached;
    private UIRect? _cachedRectTransform;

    /// <summary>The rectangle of this element (added when the object has none).</summary>
    public UIRect RectTransform
    {
        get
        {
            CacheInfo();
            return _cachedRectTransform!;
        }
    }

    protected void CacheInfo()
    {
        if (_cached && _cachedRectTransform is { IsDestroyed: false }) return;
        _cachedRectTransform = UIRect.Of(GameObject);
        _cached = true;
    }
}
