using System.Numerics;
using EngineColor = StationKeeper.Engine.Scene.Color;
using RlColor = Raylib_cs.Color;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Conversions from the game's space (Y up, +Z forward, +X right: left-handed) to the renderer's
/// right-handed space, which mirrors Z, and from engine colours to byte colours.
/// </summary>
internal static class RenderMath
{
    private static readonly Matrix4x4 _flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRender(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix of the game (row vectors) as the renderer's model matrix.</summary>
    public static Matrix4x4 ToRenderMatrix(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(_flipZ * gameWorld * _flipZ);

    public static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRl(EngineColor c, float alphaScale) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    public static Vector4 ToVector4(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
