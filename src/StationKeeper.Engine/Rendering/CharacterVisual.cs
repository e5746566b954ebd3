using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>
/// A stylised character: a capsule body with a head and two arms, tinted by skin. The pose comes from
/// the animator floats "Speed" (walk bob, special poses above 1) and "Hand" (arms raised to carry, scaled
/// by the weight of animator layer 1); without an animator, from the <see cref="Speed"/> and
/// <see cref="Hand"/> fields.
/// </summary>
public sealed class CharacterVisual : Component
{
    public const string SPEED_PARAMETER = "Speed";
    public const string HAND_PARAMETER = "Hand";

    /// <summary>The animator layer that carries the arm pose.</summary>
    public const int HAND_LAYER = 1;

    private static readonly int _speedHash = Animator.StringToHash(SPEED_PARAMETER);
    private static readonly int _handHash = Animator.StringToHash(HAND_PARAMETER);

    public Color BodyColor = new(0.2f, 0.35f, 0.8f);
    public Color HeadColor = new(0.96f, 0.8f, 0.66f);

    /// <summary>Colour of the cap or hair on top of the head.</summary>
    public Color AccentColor = new(0.12f, 0.14f, 0.22f);

    /// <summary>Full height of the character in world units (before scale).</summary>
    public float Height = 1.8f;

    /// <summary>Radius of the body capsule.</summary>
    public float Radius = 0.32f;

    public bool CastShadow = true;

    /// <summary>The walk pose value when there is no animator: 0 stands, 1 walks.</summary>
    public float Speed;

    /// <summary>The carry pose value when there is no animator: 0 arms down, 1 arms raised in front.</summary>
    public float Hand;

    /// <summary>The animator whose floats pose the character; found on the object, its parents or children when unset.</summary>
    public Animator? Animator;

    private bool _searched;

    public float ReadSpeed() => FindAnimator() is { } a ? a.GetFloat(_speedHash) : Speed;

    public float ReadHand()
    {
        if (FindAnimator() is not { } a) return Hand;
        var weight = a.LayerCount > HAND_LAYER ? a.GetLayerWeight(HAND_LAYER) : 1f;
        return a.GetFloat(_handHash) * weight;
    }

    private Animator? FindAnimator()
    {
        if (Animator is { IsDestroyed: false } set) return set;
        if (_searched) return null;
        _searched = true;
        Animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>(true);
        return Animator;
    }
}
