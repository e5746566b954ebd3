/*
 * TweenManager stamps one of these on each single tween it hands out, since all kinds share one
 * class.
 */
namespace StationKeeper.Engine.Tweens;

/// <summary>What a single tween drives.</summary>
internal enum TweenKind
{
    Delay = 0,
    Move = 1,
    LocalMove = 2,
    Jump = 3,
    LocalJump = 4,
    Rotate = 5,
    LocalRotate = 6,
    Scale = 7,
    Fade = 8,
    FloatProperty = 9,
    FloatValue = 10,
    Vector2Property = 11,
    Vector3Property = 12,
    Path = 13,
}
