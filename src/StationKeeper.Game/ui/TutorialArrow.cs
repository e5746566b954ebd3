using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Game.UI;

/// <summary>
/// The pointing finger of the interface: it sits on the button the tutorial wants pressed, placed by the
/// button's own anchor marker when it has one, and waits in its default place when it points at nothing.
/// </summary>
public sealed class TutorialArrow : BaseUIView
{
    [SerializeField] private Vector3 _scale = new(0.7f, 0.7f, 0.7f);
    private UIRect? _defaultParent;

    /// <summary>The element the finger sits on, or none while hidden.</summary>
    public Component? Target { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    public void Init()
    {
        if (Transform.Parent is { } parent) _defaultParent = UIRect.Of(parent.GameObject);
        Hide();
    }

    /// <summary>Sits on <paramref name="element"/>: its anchor marker's place and turn, or its centre.</summary>
    public void Show(Component element)
    {
        var rect = RectTransform;
        Transform.SetParent(element.Transform, worldPositionStays: false);
        if (element.GetComponent<CustomTutorialArrowAnchor>() is { } anchor)
        {
            rect.AnchoredPosition = anchor.Anchor;
            Transform.LocalRotation = anchor.Rotation;
        }
        else
        {
            rect.AnchoredPosition = Vector2.Zero;
            Transform.Rotation = element.Transform.Rotation;
        }
        Transform.LocalScale = _scale;
        Target = element;
        GameObject.SetActive(true);
        // Drawn over the window it points into.
        Transform.SetAsLastSibling();
    }

    public void ShowWorldSpace()
    {
        if (_defaultParent is not null) Show(_defaultParent);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        GameObject.SetActive(false);
        Target = null;
    }
}
