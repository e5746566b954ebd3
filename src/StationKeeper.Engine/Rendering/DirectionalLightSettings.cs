using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>A resolved light description: what the renderer lights the scene with.</summary>
public readonly record struct DirectionalLightSettings(Vector3 Direction, Color Color, Color Ambient, float ShadowStrength)
{
    /// <summary>The sun used when the scene has no light of its own.</summary>
    public static readonly DirectionalLightSettings Default = new(
        Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)), new Color(1f, 0.97f, 0.9f), new Color(0.4f, 0.43f, 0.5f), 0.45f);
}
