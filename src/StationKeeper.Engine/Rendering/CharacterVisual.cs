using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>
/// A stylised character: a capsule body with a head and two arms, tinted by skin. The pose comes from
/// the animator floats "Speed" (walk bob) and "Hand" (arms raised to carry).
/// </summary>
public sealed class CharacterVisual : Component
{
    public const string SPEED_PARAMETER = "Speed";
    public const string HAND_PARAMETER = "Hand";

    public Color BodyColor = new(0.2f, 0.35f, 0.8f);
    public Color HeadColor = new(0.96f, 0.8f, 0.66f);

    /// <summary>Colour of the cap or hair on top of the head.</summary>
    public Color AccentColor = new(0.12f, 0.14f, 0.22f);

    /// <summary>Full height of the character in world units (before scale).</summary>
    public float Height = 1.8f;

    /// <summary>Radius of the body capsule.</summary>
    public float Radius = 0.32f;

    public bool CastShadow = true;

    /// <summary>The walk pose value: 0 stands, 1 walks (higher values are special poses).</summary>
    public float Speed;

    /// <summary>The carry pose value: 0 arms down, 1 arms raised in front.</summary>
    public float Hand;

    /// <summary>Optional source of the pose (an animator); when set it wins over the fields.</summary>
    public Func<string, float>? PoseSource;

    public float ReadSpeed() => PoseSource is { } source ? source(SPEED_PARAMETER) : Speed;
    public float ReadHand() => PoseSource is { } source ? source(HAND_PARAMETER) : Hand;
}
