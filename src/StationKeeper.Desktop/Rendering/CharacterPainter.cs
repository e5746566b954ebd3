using System.Numerics;
using StationKeeper.Engine.Rendering;
using EngineColor = StationKeeper.Engine.Scene.Color;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="CharacterVisual"/>: legs, a capsule body, arms, a head with eyes and a cap, posed
/// from the "Speed" value (idle, walk, and the special poses above 1) and the "Hand" value (carrying).
/// </summary>
internal static class CharacterPainter
{
    private static readonly Vector4 _eyes = new(0.08f, 0.08f, 0.1f, 1f);

    public static void Draw(MeshKit meshes, CharacterVisual c, double time)
    {
        var root = c.Transform.LocalToWorldMatrix;
        var k = c.Height / 1.8f;
        var speed = c.ReadSpeed();
        var hand = Math.Clamp(c.ReadHand(), 0f, 1f);
        var pose = PoseOf(speed);
        var walk = pose == Pose.Walk ? Math.Clamp(speed, 0.2f, 1f) : 0f;
        var phase = (float)(time * 10.0);
        var swing = MathF.Sin(phase) * walk;
        var bob = MathF.Abs(MathF.Sin(phase)) * 0.05f * k * walk;

        var body = Tint(c.BodyColor);
        var legs = Tint(Scale(c.BodyColor, 0.6f));
        var skin = Tint(c.HeadColor);
        var accent = Tint(c.AccentColor);

        // Lying poses turn the whole figure onto its back (push-ups: onto its front, bobbing).
        var frame = root;
        if (pose is Pose.Lie or Pose.PushUp)
        {
            var lift = pose == Pose.PushUp ? (0.25f + 0.12f * MathF.Abs(MathF.Sin(phase * 0.5f))) * k : 0.3f * k;
            var tilt = pose == Pose.PushUp ? MathF.PI / 2f : -MathF.PI / 2f;
            frame = Matrix4x4.CreateTranslation(0f, -0.9f * k, 0f) * Matrix4x4.CreateRotationX(tilt)
                * Matrix4x4.CreateTranslation(0f, lift, 0f) * root;
            bob = 0f;
        }
        var shake = pose is Pose.Aggressive or Pose.Cry ? MathF.Sin(phase * 2.2f) * 0.03f * k : 0f;

        // Legs swing from the hips.
        var legLength = 0.5f * k;
        Limb(meshes, frame, new Vector3(-0.13f * k, 0.5f * k, 0f), legLength, 0.17f * k, swing * 0.6f, legs, PrimitiveShape.Box);
        Limb(meshes, frame, new Vector3(0.13f * k, 0.5f * k, 0f), legLength, 0.17f * k, -swing * 0.6f, legs, PrimitiveShape.Box);

        // Body.
        var bodyTall = 0.92f * k;
        var bodyWide = c.Radius * 2f;
        var bodyMatrix = Matrix4x4.CreateScale(bodyWide, bodyTall, bodyWide * 0.85f) * Matrix4x4.CreateTranslation(shake, 0.93f * k + bob, 0f) * frame;
        meshes.Draw(PrimitiveShape.Capsule, bodyMatrix, body);

        // Arms: down and swinging, raised forward to carry, up for the angry pose, to the face when crying.
        var shoulderY = 1.22f * k + bob;
        var shoulderX = c.Radius + 0.05f * k;
        float left, right;
        if (pose == Pose.Aggressive)
        {
            left = right = -2.7f + MathF.Sin(phase * 2f) * 0.3f;
        }
        else if (pose == Pose.Cry)
        {
            left = right = -2.4f;
        }
        else
        {
            var raise = -1.35f * hand;
            left = raise + (1f - hand) * -swing * 0.7f;
            right = raise + (1f - hand) * swing * 0.7f;
        }
        var armLength = 0.55f * k;
        var armThick = 0.14f * k;
        Limb(meshes, frame, new Vector3(-shoulderX + shake, shoulderY, 0f), armLength, armThick, left, body, PrimitiveShape.Capsule, skin);
        Limb(meshes, frame, new Vector3(shoulderX + shake, shoulderY, 0f), armLength, armThick, right, body, PrimitiveShape.Capsule, skin);

        // Head with a cap and two eyes looking forward (+Z); bowed when crying.
        var headY = 1.55f * k + bob;
        var head = Matrix4x4.CreateTranslation(shake, headY, 0f) * frame;
        if (pose == Pose.Cry) head = Matrix4x4.CreateRotationX(0.4f) * head;
        var headSize = 0.46f * k;
        meshes.Draw(PrimitiveShape.Sphere, Matrix4x4.CreateScale(headSize) * head, skin);
        meshes.Draw(PrimitiveShape.Sphere, Matrix4x4.CreateScale(headSize * 1.04f, headSize * 0.45f, headSize * 1.04f) * Matrix4x4.CreateTranslation(0f, 0.14f * k, -0.01f * k) * head, accent);
        var eye = 0.075f * k;
        meshes.Draw(PrimitiveShape.Sphere, Matrix4x4.CreateScale(eye) * Matrix4x4.CreateTranslation(-0.085f * k, 0.01f * k, 0.2f * k) * head, _eyes);
        meshes.Draw(PrimitiveShape.Sphere, Matrix4x4.CreateScale(eye) * Matrix4x4.CreateTranslation(0.085f * k, 0.01f * k, 0.2f * k) * head, _eyes);
    }

    /// <summary>A limb hanging from <paramref name="pivot"/>, turned about the sideways axis by <paramref name="angle"/> (negative lifts it forward).</summary>
    private static void Limb(MeshKit meshes, in Matrix4x4 frame, Vector3 pivot, float length, float thickness, float angle,
        Vector4 colour, PrimitiveShape shape, Vector4? tipColour = null)
    {
        var place = Matrix4x4.CreateTranslation(0f, -length * 0.5f, 0f) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(pivot) * frame;
        meshes.Draw(shape, Matrix4x4.CreateScale(thickness, length, thickness) * place, colour);
        if (tipColour is { } tip)
        {
            var hand = Matrix4x4.CreateScale(thickness * 1.25f) * Matrix4x4.CreateTranslation(0f, -length * 0.5f, 0f) * place;
            meshes.Draw(PrimitiveShape.Sphere, hand, tip);
        }
    }

    private enum Pose
    {
        Idle = 0,
        Walk = 1,
        Aggressive = 2,
        Lie = 3,
        PushUp = 4,
        Cry = 5,
    }

    private static Pose PoseOf(float speed) => speed switch
    {
        < 0.05f => Pose.Idle,
        // Waiting poses sit just under a full walk; a tween from 0 to 1 crosses them in an instant.
        >= 0.85f and < 0.95f => Pose.Idle,
        < 1.3f => Pose.Walk,
        < 1.5f => Pose.Aggressive,
        < 1.7f => Pose.Lie,
        < 1.9f => Pose.PushUp,
        _ => Pose.Cry,
    };

    private static Vector4 Tint(EngineColor c) => new(c.R, c.G, c.B, 1f);

    private static EngineColor Scale(EngineColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
