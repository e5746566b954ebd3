using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>The scene's sun: the direction light travels, its colour and the soft ambient fill.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Direction the light travels in world space (pointing down into the scene).</summary>
    public Vector3 Direction = DirectionalLightSettings.Default.Direction;

    public Color Color = DirectionalLightSettings.Default.Color;

    /// <summary>Light that reaches every surface, from the sky above.</summary>
    public Color Ambient = DirectionalLightSettings.Default.Ambient;

    /// <summary>Darkness of the blob shadows, 0..1.</summary>
    public float ShadowStrength = DirectionalLightSettings.Default.ShadowStrength;

    public DirectionalLightSettings Settings => new(
        Direction.LengthSquared() < 1e-10f ? DirectionalLightSettings.Default.Direction : Vector3.Normalize(Direction),
        Color, Ambient, Math.Clamp(ShadowStrength, 0f, 1f));
}
