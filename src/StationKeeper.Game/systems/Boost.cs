using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// One offerable boost: it waits its delay, becomes ready (an offer shows), plays for its duration once
/// taken, then waits again. The first play after the boost was created lasts
/// <see cref="FIRST_PLAY_SECONDS"/>, later plays the configured <see cref="BoostConfig.Duration"/>.
/// </summary>
public sealed class Boost
{
    /// <summary>How long the first play of a newly created boost lasts, whatever its configured duration.</summary>
    public const float FIRST_PLAY_SECONDS = 30f;

    public enum BoostState
    {
        None = 0,
        Wait = 1,
        Ready = 2,
        Active = 3,
        Paused = 4,
    }

    private readonly GameFlags _flags;
    private readonly BalanceConfig _balance;
    private readonly bool _updateable;

    public Boost(BoostConfig config, GameFlags flags, BalanceConfig balance)
    {
        Config = config;
        _flags = flags;
        _balance = balance;
        _updateable = config.Duration > 0f;
        State = BoostState.Wait;
        RepeatTime = flags.Has(GameFlag.FreeBoost) ? config.FirstDelay : balance.DelayBetweenOffers;
    }

    public BoostConfig Config { get; }
    public BoostState State { get; private set; }

    /// <summary>Seconds of effect left.</summary>
    public float LeftDuration { get; private set; }

    /// <summary>How many times the boost has been played since it was created.</summary>
    public int Counter { get; private set; }

    /// <summary>Seconds left before the boost becomes ready.</summary>
    public float RepeatTime { get; private set; }

    public bool IsActive => State == BoostState.Active;
    public bool IsReady => State == BoostState.Ready;

    /// <summary>How long the next play will last: what an offer promises before the boost is taken.</summary>
    public float NextPlayDuration => !_updateable ? 0f : Counter <= 0 ? FIRST_PLAY_SECONDS : Config.Duration;

    public event Action<Boost>? UpdateEvent;
    public event Action<Boost>? ReadyEvent;
    public event Action<Boost>? FinishedEvent;
    public event Action<Boost>? TimeoutEvent;

    public void Play()
    {
        State = BoostState.Active;
        if (_updateable)
        {
            LeftDuration = NextPlayDuration;
            Counter++;
        }
        UpdateEvent?.Invoke(this);
    }

    public void Stop()
    {
        State = BoostState.Wait;
        LeftDuration = 0f;
        RepeatTime = _flags.Has(GameFlag.FreeBoost) ? Config.RepeatInterval : _balance.DelayBetweenOffers;
        UpdateEvent?.Invoke(this);
    }

    /// <summary>The offer was shown and not taken: the boost waits again.</summary>
    public void Hide()
    {
        Stop();
        TimeoutEvent?.Invoke(this);
    }

    public void SetReady()
    {
        State = BoostState.Ready;
        ReadyEvent?.Invoke(this);
    }

    public void Ready() => SetReady();

    public void Update(float deltaTime)
    {
        if (State == BoostState.Wait)
        {
            RepeatTime -= deltaTime;
            if (RepeatTime >= 0f) return;
            SetReady();
        }
        if (State != BoostState.Active || !_updateable) return;
        LeftDuration -= deltaTime;
        UpdateEvent?.Invoke(this);
        if (LeftDuration > 0f) return;
        State = BoostState.Paused;
        LeftDuration = 0f;
        FinishedEvent?.Invoke(this);
    }

    public float GetBoostValue() => Config.K;
}
