using System.Numerics;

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

    protected override Vector2 OpenFrom(UIRect r) => OffscreenPosition;
    protected override Vector2 OpenTo(UIRect r) => DefaultPosition;
    protected override Vector2 CloseTo(UIRect r) => OffscreenPosition;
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
