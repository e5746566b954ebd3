/*
 * Supplies the start and end scales for UIAnimation, and reads and writes them through the
 * element's LocalScale. That property is backed by the transform's scale, so the tween and Set act
 * on the same value.
 */
using System.Numerics;
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.UI;

/// <summary>Pops a panel in from <see cref="ShowStartScale"/> to full size, and out to <see cref="HideEndScale"/>.</summary>
public sealed class UIScaleAnimation : UIAnimation
{
    public float ShowStartScale = 0.5f;
    public float HideEndScale = 0.7f;

    protected override Vector2 OpenFrom(UIRect r) => new(ShowStartScale);
    protected override Vector2 OpenTo(UIRect r) => Vector2.One;
    protected override Vector2 CloseTo(UIRect r) => new(HideEndScale);
    protected override Vector2 Current(UIRect r) => r.LocalScale;
    protected override void Set(UIRect r, Vector2 value) => r.LocalScale = value;

    /// <summary>
    /// Z keeps its current value, as only x and y are animated.
    /// </summary>
    protected override Tween MakeTween(TweenManager tweens, UIRect r, Vector2 to, float duration) =>
        tweens.Scale(r.Transform, new Vector3(to.X, to.Y, r.Transform.LocalScale.Z), duration);
}
