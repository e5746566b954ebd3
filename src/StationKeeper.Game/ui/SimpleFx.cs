using System.Numerics;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// A pooled particle effect: placed, played once and scaled by the <see cref="FxFactory"/>, which returns
/// it to its pool when its time is up.
/// </summary>
public abstract class SimpleFx : BaseView, IInvoke
{
    [SerializeField] private FXType _type = FXType.None;
    [SerializeField] private Transform? _body = null;
    [SerializeField] private ParticleBurst? _particleSystem = null;

    public FXType Type => _type;

    /// <summary>How many times this effect object has been played.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The body's scale of the last play.</summary>
    public Vector3 BodyScale => (_body ?? Transform).LocalScale;

    protected override void Awake()
    {
        _particleSystem ??= GameObject.GetComponentInChildren<ParticleBurst>(includeInactive: true);
    }

    /// <summary>Makes the particles' room now (the pool calls it at load), so a first play makes nothing.</summary>
    public void Prepare()
    {
        _particleSystem ??= GameObject.GetComponentInChildren<ParticleBurst>(includeInactive: true);
        _particleSystem?.Reserve();
    }

    public void Play()
    {
        PlayCount++;
        _particleSystem?.Play();
    }

    public void SetScale(Vector3 value) => (_body ?? Transform).LocalScale = value;

    /// <summary>Back in the pool: the particles of this play are dropped with it.</summary>
    public void Stop() => _particleSystem?.Clear();
}
