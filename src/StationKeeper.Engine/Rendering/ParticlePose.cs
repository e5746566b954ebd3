using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>Where a particle is at one moment and how it looks.</summary>
public readonly record struct ParticlePose(Vector3 Position, float Size, float Angle, Color Color);
