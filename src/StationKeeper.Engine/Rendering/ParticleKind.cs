namespace StationKeeper.Engine.Rendering;

/// <summary>The looks of a <see cref="ParticleBurst"/>.</summary>
public enum ParticleKind
{
    Confetti = 0,
    Teleport = 1,
    Money = 2,
}
