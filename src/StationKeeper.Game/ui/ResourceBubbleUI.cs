using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// A currency icon that bursts out from where money was earned and flies to its HUD counter in three
/// phases: out to a random point nearby, on to the counter, then shrinking and fading there. Its tweens
/// run on game time, so it stops while the game is paused.
/// </summary>
public sealed class ResourceBubbleUI : BaseView
{
    public enum Phase
    {
        First = 0,
        Second = 1,
        Third = 2,
    }

    private const float START_SCALE = 0.7f;
    private const float ARRIVE_SCALE = 1.1f;
    private const float END_SCALE = 0.1f;
    private const float FADE_DELAY = 0.1f;

    [SerializeField] private UIImage? _icon = null;
    [SerializeField] private float _firstPhaseDuration = 0.2f;
    [SerializeField] private float _secondPhaseDelay = 0.2f;
    [SerializeField] private float _secondPhaseDuration = 0.2f;
    [SerializeField] private float _spread = 100f;
    [Inject] private TweenManager _tweens = null!;
    private UIRect? _rect;
    private UICanvas? _canvas;
    private Vector2 _startMovePos;
    private Vector2 _middlePos;
    private Vector2 _targetPos;
    private Vector2 _delta;
    private Phase _phase;
    private Tween _tween;
    private float _progress;
    private Action<float>? _onProgress;
    private Action? _onFirstDone;
    private Action? _onSecondDone;
    private Action? _onShrunk;

    public event Action<ResourceBubbleUI>? OnFinished;

    public Phase CurrentPhase => _phase;
    public float Progress => _progress;

    /// <summary>Where the icon is now, in screen pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }

    public Vector2 Target => _targetPos;

    /// <summary>
    /// Starts a flight from <paramref name="start"/> to <paramref name="target"/> (screen pixels) under
    /// <paramref name="parent"/>, after <paramref name="delay"/> seconds; <paramref name="spread"/> is a
    /// point in the unit circle that picks the burst's turning point.
    /// </summary>
    public void Spawn(Transform parent, Vector2 start, Vector2 target, Sprite? icon, float delay, Vector2 spread)
    {
        Transform.SetParent(parent, false);
        _rect ??= UIRect.Of(GameObject);
        ScreenPlacement.AnchorBottomLeft(_rect);
        _canvas = parent.GameObject.GetComponentInParent<UICanvas>();
        _phase = Phase.First;
        _startMovePos = start;
        _middlePos = start + spread * _spread;
        _targetPos = target;
        _delta = _middlePos - start;
        if (_icon is not null)
        {
            if (icon is not null) _icon.Sprite = icon;
            _icon.Color = Color.White;
        }
        Transform.LocalScale = new Vector3(START_SCALE);
        _progress = 0f;
        Place();
        _onProgress ??= OnProgress;
        _onFirstDone ??= OnFirstDone;
        _onSecondDone ??= OnSecondDone;
        _onShrunk ??= Hide;
        _tween.Kill();
        _tween = _tweens.Float(0f, 1f, _firstPhaseDuration, _onProgress).SetDelay(delay).SetEase(Ease.OutCubic).SetId(this).OnComplete(_onFirstDone);
    }

    /// <summary>Stops flying and tells the factory it is done.</summary>
    public void Hide()
    {
        _tweens.Kill(this);
        _tween = default;
        OnFinished?.Invoke(this);
    }

    private void OnProgress(float value)
    {
        _progress = value;
        Place();
    }

    private void OnFirstDone()
    {
        _tweens.Scale(Transform, ARRIVE_SCALE, _secondPhaseDuration).SetEase(Ease.InBack).SetId(this);
        _startMovePos = _middlePos;
        _delta = _targetPos - _middlePos;
        _phase = Phase.Second;
        _progress = 0f;
        _tween = _tweens.Float(0f, 1f, _secondPhaseDuration, _onProgress!).SetDelay(_secondPhaseDelay).SetEase(Ease.InCubic).SetId(this).OnComplete(_onSecondDone);
    }

    private void OnSecondDone()
    {
        _phase = Phase.Third;
        _tween = _tweens.Scale(Transform, END_SCALE, _secondPhaseDuration).SetEase(Ease.InBack).SetId(this).OnComplete(_onShrunk);
        if (_icon is not null) _tweens.Fade(_icon, 0f, _secondPhaseDuration).SetDelay(FADE_DELAY).SetId(this);
    }

    private void Place()
    {
        ScreenPosition = _startMovePos + _delta * _progress;
        if (_rect is not null) ScreenPlacement.Place(_rect, _canvas, ScreenPosition);
    }
}
