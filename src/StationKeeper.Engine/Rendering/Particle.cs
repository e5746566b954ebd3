using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>One particle of a burst: its launch state; the pose at any moment follows from it.</summary>
public struct Particle
{
    public Vector3 Origin;
    public Vector3 Velocity;
    public double BornAt;
    public float Lifetime;
    public float Size;
    public float Spin;
    public Color Color;
    public bool Alive;
}
