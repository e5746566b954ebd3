using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.UI;

/// <summary>A HUD element that the window system can lift above the windows and put back where it was.</summary>
public class BaseGamePlayElement : BaseUIView
{
    [SerializeField] private GamePlayElement _type = GamePlayElement.None;
    private Transform? _parent;
    private Vector2 _defaultPos;

    public GamePlayElement Type => _type;
    protected WindowsSystem? Windows { get; private set; }

    public virtual void Init(WindowsSystem windows)
    {
        Windows = windows;
        _parent = Transform.Parent;
        _defaultPos = RectTransform.AnchoredPosition;
    }

    /// <summary>Back under the remembered parent at the remembered place.</summary>
    public void RestorePosition()
    {
        if (_parent is null) return;
        Transform.SetParent(_parent, false);
        RectTransform.AnchoredPosition = _defaultPos;
    }
}
