using System.Numerics;
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.UI;

/// <summary>
/// A window panel's open and close animation: an independent tween (unscaled time), so it plays while the game
/// is paused at time scale 0. Playing again kills the running tween without calling its completion.
/// A zero duration (or an object outside a live world) jumps to the end at once and completes.
/// Uses the world's <see cref="TweenManager"/> (one is installed if the world has none).
/// </summary>
public abstract class UIAnimation : UIBehaviour
{
    /// <summary>The animated rectangle when none is given; this element's own otherwise.</summary>
    public UIRect? Target;
    public float DurationShow = 0.3f;
    public float DurationHide = 0.1f;
    public Ease EaseShow = Ease.InOutQuad;
    public Ease EaseHide = Ease.InOutQuad;

    private readonly Action _onTweenComplete;
    private Tween _tween;
    private Action? _onComplete;

    protected UIAnimation() => _onTweenComplete = OnTweenComplete;

    public bool IsRunning => _tween.IsActive;

    /// <summary>True for an open animation (running or last played).</summary>
    public bool IsOpening { get; private set; }

    /// <summary>The running tween (a stale handle when none runs).</summary>
    public Tween Tween => _tween;

    public void PlayOpen(UIRect? rect = null, Action? onComplete = null)
    {
        var r = ResolveTarget(rect);
        IsOpening = true;
        Play(r, OpenFrom(r), OpenTo(r), DurationShow, EaseShow, onComplete);
    }

    public void PlayClose(UIRect? rect = null, Action? onComplete = null)
    {
        var r = ResolveTarget(rect);
        IsOpening = false;
        Play(r, Current(r), CloseTo(r), DurationHide, EaseHide, onComplete);
    }

    /// <summary>Stops where it is, without completing.</summary>
    public void Stop()
    {
        var t = _tween;
        _tween = default;
        _onComplete = null;
        t.Kill();
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => _tween.Complete();

    protected virtual UIRect ResolveTarget(UIRect? given) => given ?? Target ?? Rect;

    protected abstract Vector2 OpenFrom(UIRect r);
    protected abstract Vector2 OpenTo(UIRect r);
    protected abstract Vector2 CloseTo(UIRect r);

    /// <summary>The animated value as it stands.</summary>
    protected abstract Vector2 Current(UIRect r);

    protected abstract void Set(UIRect r, Vector2 value);

    /// <summary>A tween that takes the value from where it stands to <paramref name="to"/>.</summary>
    protected abstract Tween MakeTween(TweenManager tweens, UIRect r, Vector2 to, float duration);

    private void Play(UIRect r, Vector2 from, Vector2 to, float duration, Ease ease, Action? onComplete)
    {
        Stop();
        Set(r, from);
        if (duration <= 0f || World is null)
        {
            Set(r, to);
            onComplete?.Invoke();
            return;
        }
        var tweens = TweenManager.Of(World);
        _onComplete = onComplete;
        _tween = MakeTween(tweens, r, to, duration).SetEase(ease).SetUpdate(UpdateMode.Independent).OnComplete(_onTweenComplete);
    }

    private void OnTweenComplete()
    {
        _tween = default;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
