using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Effects;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// The one way the game plays its particle effects and haptic taps: every effect is taken from its pool,
/// placed, played, counted, and returned to the pool when its time is up; every tap is counted and sent
/// to the device's haptics.
/// </summary>
public sealed class FxFactory
{
    private static readonly Vector3 _defaultScale = Vector3.One;

    private readonly ComponentPool<ConfettiFx> _confettiPool;
    private readonly ComponentPool<TeleportFx> _teleportPool;
    private readonly Haptics _haptics;
    private readonly Dictionary<SimpleFx, InvokeCallback> _returns;
    private readonly int[] _played = new int[3];

    public FxFactory(ComponentPool<ConfettiFx> confettiPool, ComponentPool<TeleportFx> teleportPool, Haptics haptics)
    {
        _confettiPool = confettiPool;
        _teleportPool = teleportPool;
        _haptics = haptics;
        _returns = new Dictionary<SimpleFx, InvokeCallback>(confettiPool.InitialSize + teleportPool.InitialSize);
        Prepare(confettiPool);
        Prepare(teleportPool);
    }

    // The pools' effects get their return callbacks and particle room here, at load: a riot's first teleport makes nothing.
    private void Prepare<T>(ComponentPool<T> pool) where T : SimpleFx
    {
        var group = pool.Group;
        for (var i = 0; i < group.ChildCount; i++)
        {
            if (group.GetChild(i).GameObject.GetComponent<T>() is not { } fx || _returns.ContainsKey(fx)) continue;
            fx.Prepare();
            _returns[fx] = ReturnOf(fx);
        }
    }

    /// <summary>Raised for every effect played.</summary>
    public event Action<FXType>? OnFxPlayed;

    /// <summary>Raised for every haptic tap.</summary>
    public event Action? OnVibrate;

    public int PlayedCount(FXType type) => (uint)type < (uint)_played.Length ? _played[(int)type] : 0;

    public int TotalPlayed => _played[(int)FXType.Confetti] + _played[(int)FXType.Teleport];

    public int VibrateCount { get; private set; }

    /// <summary>Effects out of their pools right now.</summary>
    public int ActiveCount => _confettiPool.ActiveCount + _teleportPool.ActiveCount;

    /// <summary>
    /// Plays an effect at <paramref name="position"/>, its body scaled by <paramref name="scale"/> (a zero
    /// scale means the normal size), and takes it back after <paramref name="time"/> seconds of game time.
    /// Kinds without an effect do nothing.
    /// </summary>
    public void PlayFx(FXType type, float time, Vector3 position, Vector3 scale)
    {
        if (scale.LengthSquared() < 1e-10f) scale = _defaultScale;
        SimpleFx? fx = type switch
        {
            FXType.Confetti => _confettiPool.Spawn(),
            FXType.Teleport => _teleportPool.Spawn(),
            _ => null,
        };
        if (fx is null) return;
        fx.Transform.Position = position;
        fx.Play();
        fx.SetScale(scale);
        _played[(int)type]++;
        if (!_returns.TryGetValue(fx, out var back)) _returns[fx] = back = ReturnOf(fx);
        InvokeSystem.StartInvoke(back, time);
        OnFxPlayed?.Invoke(type);
    }

    public void PlayFx(FXType type, float time, Vector3 position, float scale) => PlayFx(type, time, position, new Vector3(scale));

    /// <summary>One light haptic tap.</summary>
    public void Vibrate()
    {
        VibrateCount++;
        _haptics.Pulse();
        OnVibrate?.Invoke();
    }

    // Made in its own method: a lambda in PlayFx would make its captured state on every call, kept or not.
    private InvokeCallback ReturnOf(SimpleFx fx) => () => Return(fx);

    private void Return(SimpleFx fx)
    {
        fx.Stop();
        switch (fx)
        {
            case ConfettiFx confetti: _confettiPool.Despawn(confetti); break;
            case TeleportFx teleport: _teleportPool.Despawn(teleport); break;
        }
    }
}
