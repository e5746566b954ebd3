using System.Numerics;
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Slides a panel between <see cref="OffscreenPosition"/> and its on-screen <see cref="DefaultPosition"/>
/// (anchored positions). <see cref="CalculateOffscreenPosition"/> derives the off-screen place from
/// <see cref="Direction"/>.
/// </summary>
public sealed class UISlideAnimation : UIAnimation
{
    public Vector2 DefaultPosition;
    public Vector2 OffscreenPosition;
    public Direction Direction = Direction.None;

    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private UIRect? _moving;

    public UISlideAnimation()
    {
        _get = () => _moving?.AnchoredPosition ?? Vector2.Zero;
        _set = v => { if (_moving is not null) _moving.AnchoredPosition = v; };
    }

    protected override Vector2 OpenFrom(UIRect r) => OffscreenPosition;
    protected override Vector2 OpenTo(UIRect r) => DefaultPosition;
    protected override Vector2 CloseTo(UIRect r) => OffscreenPosition;

    protected override Tween MakeTween(TweenManager tweens, UIRect r, Vector2 to, float duration)
    {
        _moving = r;
        return tweens.To(_get, _set, to, duration).SetTarget(r.Transform);
    }
    protected override Vector2 Current(UIRect r) => r.AnchoredPosition;
    protected override void Set(UIRect r, Vector2 value) => r.AnchoredPosition = value;

    /// <summary>
    /// Sets <see cref="OffscreenPosition"/> from the panel's current place and size towards <see cref="Direction"/>;
    /// with no direction set, the side its anchors point to is used (and kept), up when they point nowhere.
    /// </summary>
    public Vector2 CalculateOffscreenPosition()
    {
        var r = Target ?? Rect;
        if (Direction == Direction.None)
        {
            var d = UIDirections.HideDirection(r.AnchorMin, r.AnchorMax);
            Direction = d == Direction.None ? Direction.Up : d;
        }
        var size = r.Size == Vector2.Zero ? r.SizeDelta : r.Size;
        OffscreenPosition = UIDirections.OffscreenPosition(r.AnchoredPosition, size, Direction);
        return OffscreenPosition;
    }
}
