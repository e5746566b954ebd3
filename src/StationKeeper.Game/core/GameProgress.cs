using System.Globalization;

namespace StationKeeper.Game.Core;

/// <summary>
/// A timer or counter running from 0 towards a target: optionally advanced every frame, optionally
/// looping, with start, change, completion and despawn notifications.
/// </summary>
public sealed class GameProgress
{
    private GameProgressState _state = GameProgressState.Active;
    private GameParamType _type;
    private float _target;
    private float _current;
    private bool _looped;
    private bool _updatable;

    public event Action? PlayEvent;
    public event Action? UpdatedEvent;
    public event Action? CompletedEvent;
    public event Action? DespawnedEvent;

    public IGameProgress? Owner { get; private set; }

    // The factory whose frame advances this progress: told when whether it advances each frame may have changed.
    private GameProgressFactory? _ticker;

    public GameParamType Type => _type;
    public GameProgressState State => _state;
    public bool IsActive => _state == GameProgressState.Active;
    public bool IsCompleted => _state == GameProgressState.Completed;
    public bool IsPaused => _state == GameProgressState.Paused;
    public bool IsLooped => _looped;
    public bool IsUpdatable => _updatable;
    public float CurrentValue => _current;
    public float TargetValue => _target;
    public float LeftValue => _target - _current;
    public float ProgressValue => _current == 0f ? 0f : _current / _target;

    /// <summary>Sets the configuration and restarts the count from 0; the state is left as it is.</summary>
    public void Init(IGameProgress owner, GameParamType type, float target, bool looped, bool updatable)
    {
        Owner = owner;
        _type = type;
        _target = target;
        _looped = looped;
        _updatable = updatable;
        _current = 0f;
        _ticker?.AdvancingChanged();
    }

    /// <summary>Joins (or with null leaves) the frame list of <paramref name="ticker"/>.</summary>
    internal void TickWith(GameProgressFactory? ticker) => _ticker = ticker;

    private void SetStateCore(GameProgressState state)
    {
        _state = state;
        _ticker?.AdvancingChanged();
    }

    /// <summary>Resumes a paused or completed progress; always notifies.</summary>
    public GameProgress Play()
    {
        if (_state is GameProgressState.Completed or GameProgressState.Paused) SetStateCore(GameProgressState.Active);
        PlayEvent?.Invoke();
        return this;
    }

    public GameProgress Pause()
    {
        if (_state == GameProgressState.Active) SetStateCore(GameProgressState.Paused);
        return this;
    }

    /// <summary>Active and advanced by the frame.</summary>
    internal bool AdvancesEachFrame => _state == GameProgressState.Active && _updatable;

    public void Tick(float deltaTime)
    {
        if (AdvancesEachFrame) Change(deltaTime, true);
    }

    /// <summary>Moves the count in any state, notifies, then checks for completion when asked.</summary>
    public void Change(float delta, bool checkProgress)
    {
        _current += delta;
        UpdatedEvent?.Invoke();
        // Below the target the check would return at once (a listener may have changed the target: read it now).
        if (checkProgress && !(_current < _target)) CheckProgress();
    }

    /// <summary>
    /// On reaching the target while active: a looped progress starts again from 0 (overshoot is dropped),
    /// another one stops at the target and completes. The completion notification comes last.
    /// </summary>
    public void CheckProgress()
    {
        if (_state != GameProgressState.Active || _current < _target) return;
        if (_looped) _current = 0f;
        else
        {
            _current = _target;
            SetStateCore(GameProgressState.Completed);
        }
        CompletedEvent?.Invoke();
    }

    /// <summary>Starts again from 0 in the active state.</summary>
    public GameProgress Reset()
    {
        if (_state != GameProgressState.Active) SetStateCore(GameProgressState.Active);
        _current = 0f;
        CheckProgress();
        UpdatedEvent?.Invoke();
        return this;
    }

    /// <summary>New target, count back to 0; no state change, no notification.</summary>
    public void SetTarget(float target)
    {
        _current = 0f;
        _target = target;
    }

    public void SetState(GameProgressState state)
    {
        if (_state != state) SetStateCore(state);
    }

    /// <summary>Detaches every listener, telling the despawn listeners last.</summary>
    public void Despawned()
    {
        PlayEvent = null;
        UpdatedEvent = null;
        CompletedEvent = null;
        DespawnedEvent?.Invoke();
        DespawnedEvent = null;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _current, _target);
}
