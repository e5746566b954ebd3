using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>
/// A burst of particles (confetti, teleport sparkles, flying bills) from the object's position.
/// Particles live in a fixed pool; each is launched once and its pose follows from its launch state and
/// the world's game time, so nothing needs stepping and a burst costs nothing once it has faded.
/// </summary>
public sealed class ParticleBurst : Component
{
    public ParticleKind Kind = ParticleKind.Confetti;

    /// <summary>Particles launched by <see cref="Play"/>.</summary>
    public int BurstCount = 40;

    /// <summary>Size of the pool: the most particles alive at once.</summary>
    public int Capacity = 128;

    /// <summary>Launch speed in units per second.</summary>
    public float Speed = 5f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1.4f;

    /// <summary>Edge length of a particle.</summary>
    public float ParticleSize = 0.12f;

    /// <summary>Vertical acceleration (negative pulls down).</summary>
    public float Gravity = -9f;

    /// <summary>Air drag per second: velocity falls by this share each second.</summary>
    public float Drag = 2f;

    /// <summary>Colours picked at random per particle; empty uses the kind's own.</summary>
    public Color[] Palette = [];

    private Particle[]? _particles;
    private int _next;
    private static uint _seedCounter;

    private uint _seed = NextSeed();

    public int AliveCount
    {
        get
        {
            if (_particles is null) return 0;
            var now = Now;
            var n = 0;
            for (var i = 0; i < _particles.Length; i++)
                if (IsAlive(in _particles[i], now)) n++;
            return n;
        }
    }

    public ReadOnlySpan<Particle> Particles => _particles;

    private double Now => World?.Time.Time ?? 0d;

    /// <summary>Launches <see cref="BurstCount"/> particles.</summary>
    public void Play() => Emit(BurstCount);

    /// <summary>Launches <paramref name="count"/> particles, reusing the oldest slots when the pool is full.</summary>
    public void Emit(int count)
    {
        var pool = EnsurePool();
        if (pool.Length == 0) return;
        var now = Now;
        var origin = Transform.Position;
        for (var n = 0; n < count; n++)
        {
            ref var p = ref pool[_next];
            _next = (_next + 1) % pool.Length;
            Launch(ref p, origin, now);
        }
    }

    public void Clear()
    {
        if (_particles is null) return;
        for (var i = 0; i < _particles.Length; i++) _particles[i].Alive = false;
    }

    /// <summary>The pose of particle <paramref name="index"/> at game time <paramref name="now"/>; false once it is gone.</summary>
    public bool TryGetPose(int index, double now, out ParticlePose pose)
    {
        pose = default;
        if (_particles is null || (uint)index >= (uint)_particles.Length) return false;
        ref readonly var p = ref _particles[index];
        if (!IsAlive(in p, now)) return false;
        var t = (float)(now - p.BornAt);
        var g = new Vector3(0f, Gravity, 0f);
        Vector3 pos;
        if (Drag > 1e-4f)
        {
            var k = Drag;
            var e = 1f - MathF.Exp(-k * t);
            pos = p.Origin + p.Velocity * (e / k) + g * ((t / k) - e / (k * k));
        }
        else pos = p.Origin + p.Velocity * t + 0.5f * t * t * g;
        var age = t / p.Lifetime;
        var fade = age < 0.7f ? 1f : MathF.Max(0f, 1f - (age - 0.7f) / 0.3f);
        var size = Kind == ParticleKind.Teleport ? p.Size * (1f - 0.6f * age) : p.Size;
        pose = new ParticlePose(pos, size, p.Spin * t, p.Color.WithAlpha(p.Color.A * fade));
        return true;
    }

    private static bool IsAlive(in Particle p, double now) => p.Alive && now - p.BornAt < p.Lifetime && now >= p.BornAt;

    /// <summary>Makes the pool of <see cref="Capacity"/> particles now rather than at the first burst.</summary>
    public void Reserve() => EnsurePool();

    private Particle[] EnsurePool()
    {
        if (_particles is null || _particles.Length != Math.Max(0, Capacity)) _particles = new Particle[Math.Max(0, Capacity)];
        if (_next >= _particles.Length) _next = 0;
        return _particles;
    }

    private void Launch(ref Particle p, Vector3 origin, double now)
    {
        var angle = Next01() * MathF.Tau;
        var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        switch (Kind)
        {
            case ParticleKind.Teleport:
                // Sparkles rise from a ring around the feet.
                p.Origin = origin + dir * (0.35f + 0.15f * Next01()) + new Vector3(0f, 0.1f * Next01(), 0f);
                p.Velocity = new Vector3(0f, Speed * (0.4f + 0.6f * Next01()), 0f) + dir * 0.3f;
                break;
            case ParticleKind.Money:
                p.Origin = origin + new Vector3(0f, 0.3f, 0f);
                p.Velocity = dir * (Speed * (0.25f + 0.35f * Next01())) + new Vector3(0f, Speed * (0.7f + 0.4f * Next01()), 0f);
                break;
            default:
                p.Origin = origin + new Vector3(0f, 0.2f, 0f);
                p.Velocity = dir * (Speed * (0.2f + 0.5f * Next01())) + new Vector3(0f, Speed * (0.8f + 0.5f * Next01()), 0f);
                break;
        }
        p.BornAt = now;
        p.Lifetime = Lifetime * (0.75f + 0.5f * Next01());
        p.Size = ParticleSize * (0.7f + 0.6f * Next01());
        p.Spin = (Next01() - 0.5f) * 14f;
        p.Color = PickColour();
        p.Alive = true;
    }

    private Color PickColour()
    {
        var palette = Palette;
        if (palette.Length > 0) return palette[(int)(Next01() * palette.Length) % palette.Length];
        return Kind switch
        {
            ParticleKind.Teleport => Color.Lerp(new Color(0.35f, 0.9f, 1f), Color.White, Next01() * 0.6f),
            ParticleKind.Money => Color.Lerp(new Color(0.25f, 0.7f, 0.3f), new Color(0.5f, 0.9f, 0.45f), Next01()),
            _ => _defaultConfetti[(int)(Next01() * _defaultConfetti.Length) % _defaultConfetti.Length],
        };
    }

    private static readonly Color[] _defaultConfetti =
    [
        new(0.95f, 0.3f, 0.35f), new(1f, 0.8f, 0.2f), new(0.3f, 0.8f, 0.45f), new(0.3f, 0.6f, 1f), new(0.75f, 0.45f, 0.95f),
    ];

    /// <summary>A different non-zero start for every burst, so two bursts side by side do not scatter alike.</summary>
    private static uint NextSeed()
    {
        var seed = Interlocked.Increment(ref _seedCounter) * 0x9E3779B9u;
        return seed == 0u ? 0x9E3779B9u : seed;
    }

    private float Next01()
    {
        // xorshift32: cheap, allocation-free, and each burst gets its own sequence.
        var x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
