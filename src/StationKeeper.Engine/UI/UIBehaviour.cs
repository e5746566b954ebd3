using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>Base of the UI components: each lives on an object with a <see cref="UIRect"/> (added on wake if missing).</summary>
public abstract class UIBehaviour : Component
{
    private UIRect? _rect;

    /// <summary>The element's rectangle (looked up once).</summary>
    public UIRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = UIRect.Of(GameObject);
            return _rect;
        }
    }

    protected override void Awake() => _ = Rect;
}
