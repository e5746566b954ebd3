using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.UI;

/// <summary>On an interface button: where the tutorial's finger sits on it and how it is turned.</summary>
public sealed class CustomTutorialArrowAnchor : BaseUIView
{
    [SerializeField] private Vector2 _anchor = Vector2.Zero;
    [SerializeField] private Vector3 _scale = Vector3.One;
    [SerializeField] private Quaternion _rotation = Quaternion.Identity;

    public Vector2 Anchor => _anchor;
    public Vector3 Scale => _scale;
    public Quaternion Rotation => _rotation;
}
