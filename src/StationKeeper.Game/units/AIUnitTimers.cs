using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>
/// The timers of one civilian's life: the movement ticker, the stay timer with its countdown label, and the
/// sad and emoji timers of a waiting prisoner. The unit hands its handlers over once; each life creates the
/// timers anew and <see cref="Clear"/> forgets them when the unit returns to the pool.
/// </summary>
public sealed class AIUnitTimers
{
    private readonly Action _onMovementTick;
    private readonly Action _onStayOver;
    private readonly Action _onStayStarted;
    private readonly Action _onLabelTick;
    private readonly Action _onLabelStarted;
    private readonly Action _onSad;
    private readonly Action _onHideEmoji;

    public AIUnitTimers(Action onMovementTick, Action onStayOver, Action onStayStarted, Action onLabelTick,
        Action onLabelStarted, Action onSad, Action onHideEmoji)
    {
        _onMovementTick = onMovementTick;
        _onStayOver = onStayOver;
        _onStayStarted = onStayStarted;
        _onLabelTick = onLabelTick;
        _onLabelStarted = onLabelStarted;
        _onSad = onSad;
        _onHideEmoji = onHideEmoji;
    }

    /// <summary>The time to serve in a cell or at the court.</summary>
    public GameProgress? Stay { get; private set; }

    /// <summary>Ticks once a second while the stay runs, counting the label down.</summary>
    public GameProgress? Label { get; private set; }

    /// <summary>Looks at the walking speed while the unit follows someone.</summary>
    public GameProgress? Movement { get; private set; }

    public GameProgress? Sad { get; private set; }
    public GameProgress? HideEmoji { get; private set; }

    /// <summary>True while the stay timer runs: a serving unit cannot be taken away.</summary>
    public bool StayRunning => Stay is not null && Stay.IsActive;

    /// <summary>The movement ticker, the stay timer and its label, the stay paused and reset.</summary>
    public void CreateStayTimers(GameProgressFactory factory, IGameProgress owner, float movementStep)
    {
        Movement = factory.CreateProgress(owner, GameParamType.CheckMovement, movementStep, looped: true, updatable: true, saved: false);
        Movement.CompletedEvent -= _onMovementTick;
        Movement.CompletedEvent += _onMovementTick;
        Movement.Reset();

        Stay = factory.CreateProgress(owner, GameParamType.Timer, 1f, looped: false, updatable: true, saved: false);
        Stay.CompletedEvent -= _onStayOver;
        Stay.CompletedEvent += _onStayOver;
        Stay.PlayEvent -= _onStayStarted;
        Stay.PlayEvent += _onStayStarted;
        Label = factory.CreateProgress(owner, GameParamType.TextTimer, 1f, looped: true, updatable: true, saved: false);
        Label.CompletedEvent -= _onLabelTick;
        Label.CompletedEvent += _onLabelTick;
        Label.PlayEvent -= _onLabelStarted;
        Label.PlayEvent += _onLabelStarted;
        Pause(reset: true);
    }

    /// <summary>The sad timer (a whole number of seconds in [12, 30), running) and the emoji timer ([3, 10), paused).</summary>
    public void CreateMoodTimers(GameProgressFactory factory, IGameProgress owner)
    {
        Sad = factory.CreateProgress(owner, GameParamType.SadTimer, Random.Range(12, 30), looped: true, updatable: true, saved: false);
        Sad.SetTarget(Random.Range(12, 30));
        Sad.CompletedEvent -= _onSad;
        Sad.CompletedEvent += _onSad;
        Sad.Reset();
        HideEmoji = factory.CreateProgress(owner, GameParamType.HideEmojiTimer, Random.Range(3, 10), looped: true, updatable: true, saved: false);
        HideEmoji.SetTarget(Random.Range(3, 10));
        HideEmoji.CompletedEvent -= _onHideEmoji;
        HideEmoji.CompletedEvent += _onHideEmoji;
        HideEmoji.Reset();
        HideEmoji.Pause();
    }

    public void SetStayTargets(float stay)
    {
        Stay?.SetTarget(stay);
        Label?.SetTarget(1f);
    }

    /// <summary>Starts the stay and its label from zero.</summary>
    public void RestartStay()
    {
        if (Stay is null) return;
        Stay.Reset();
        Stay.Play();
        Label?.Reset();
        Label?.Play();
    }

    /// <summary>Lets the stay and its label run on from where they stood.</summary>
    public void PlayStay()
    {
        Stay?.Play();
        Label?.Play();
    }

    public void Pause(bool reset)
    {
        if (reset)
        {
            Stay?.Reset();
            Label?.Reset();
        }
        Stay?.Pause();
        Label?.Pause();
    }

    /// <summary>Stops the sad timer from zero while the unit is taken along.</summary>
    public void StopSad()
    {
        if (Sad is null) return;
        Sad.Reset();
        Sad.Pause();
    }

    public void Clear() => Stay = Label = Movement = Sad = HideEmoji = null;
}
