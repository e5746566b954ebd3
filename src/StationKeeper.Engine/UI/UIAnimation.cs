using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>
/// A window panel's open and close animation, run on unscaled time so that it plays while the game is paused
/// (time scale 0). Playing again replaces the running animation without calling its completion.
/// A zero duration (or an object outside a live world) jumps to the end at once and completes.
/// </summary>
public abstract class UIAnimation : UIBehaviour
{
    /// <summary>The animated rectangle when none is given; this element's own otherwise.</summary>
    public UIRect? Target;
    public float DurationShow = 0.3f;
    public float DurationHide = 0.1f;
    public UIEase EaseShow = UIEase.InOutQuad;
    public UIEase EaseHide = UIEase.InOutQuad;

    private float _elapsed;
    private float _duration;
    private UIEase _ease;
    private Vector2 _from;
    private Vector2 _to;
    private UIRect? _animated;
    private Action? _onComplete;

    public bool IsRunning { get; private set; }

    /// <summary>True for an open animation (running or last played).</summary>
    public bool IsOpening { get; private set; }

    internal bool Registered { get; set; }

    public void PlayOpen(UIRect? rect = null, Action? onComplete = null)
    {
        var r = ResolveTarget(rect);
        IsOpening = true;
        Start(r, OpenFrom(r), OpenTo(r), DurationShow, EaseShow, onComplete);
    }

    public void PlayClose(UIRect? rect = null, Action? onComplete = null)
    {
        var r = ResolveTarget(rect);
        IsOpening = false;
        Start(r, CloseFrom(r), CloseTo(r), DurationHide, EaseHide, onComplete);
    }

    /// <summary>Stops where it is, without completing.</summary>
    public void Stop()
    {
        IsRunning = false;
        _onComplete = null;
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete()
    {
        if (!IsRunning) return;
        Finish();
    }

    protected virtual UIRect ResolveTarget(UIRect? given) => given ?? Target ?? Rect;

    protected abstract Vector2 OpenFrom(UIRect r);
    protected abstract Vector2 OpenTo(UIRect r);
    protected virtual Vector2 CloseFrom(UIRect r) => Current(r);
    protected abstract Vector2 CloseTo(UIRect r);

    /// <summary>The animated value as it stands.</summary>
    protected abstract Vector2 Current(UIRect r);

    protected abstract void Set(UIRect r, Vector2 value);

    private void Start(UIRect r, Vector2 from, Vector2 to, float duration, UIEase ease, Action? onComplete)
    {
        Stop();
        _animated = r;
        _from = from;
        _to = to;
        _duration = duration;
        _ease = ease;
        _elapsed = 0f;
        _onComplete = onComplete;
        IsRunning = true;
        Set(r, from);
        if (duration <= 0f || World is null)
        {
            Finish();
            return;
        }
        UIEventSystem.Of(World).Register(this);
    }

    internal void Advance(float unscaledDelta)
    {
        if (!IsRunning || _animated is null) return;
        _elapsed += unscaledDelta;
        if (_elapsed >= _duration)
        {
            Finish();
            return;
        }
        var k = UIEasing.Evaluate(_ease, _elapsed / _duration);
        Set(_animated, _from + (_to - _from) * k);
    }

    private void Finish()
    {
        if (_animated is not null) Set(_animated, _to);
        IsRunning = false;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
