/*
 * Runs one message from a single linear tween that goes from 0 to 1. Spawn puts the object back in
 * its starting state and starts the tween, OnProgress turns each value into a height and two
 * alphas, and OnCompleted reports the end through OnFinished. The same object can be spawned
 * again, because Spawn resets what the animation changes.
 */
using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>A short screen message: it rises from the middle of the screen and fades out in two seconds.</summary>
public sealed class MessageUI : BaseView
{
    public const float DURATION = 2.0f;

    [SerializeField] private UILabel? _text = null;
    [SerializeField] private UIImage? _back = null;
    [SerializeField] private float _rise = 250f;
    [Inject] private TweenManager _tweens = null!;
    private Color _defaultBackColor = Color.Black;
    private Color _defaultTextColor = Color.White;
    private bool _colorsRead;
    private UIRect? _rect;
    private float _progress;
    private Tween _sequence;
    private Action<float>? _onProgress;
    private Action? _onCompleted;

    public event Action<MessageUI>? OnFinished;

    public string Text => _text?.Text ?? "";
    public float Progress => _progress;

    public void Spawn(Transform parent, string text)
    {
        // Read once, before the first fade: on a later spawn the components still carry faded
        // alphas, which would otherwise become the defaults.
        if (!_colorsRead)
        {
            _colorsRead = true;
            if (_back is not null) _defaultBackColor = _back.Color;
            if (_text is not null) _defaultTextColor = _text.Color;
        }
        Transform.SetParent(parent, false);
        Transform.LocalScale = Vector3.One;
        _rect ??= UIRect.Of(GameObject);
        _rect.AnchoredPosition = Vector2.Zero;
        if (_text is not null)
        {
            _text.Text = text;
            _text.Color = _defaultTextColor;
        }
        if (_back is not null) _back.Color = _defaultBackColor;
        _progress = 0f;
        _onProgress ??= OnProgress;
        _onCompleted ??= OnCompleted;
        // A run still under way must stop first, or two tweens would write the same position and
        // alphas.
        _sequence.Kill();
        _sequence = _tweens.Float(0f, 1f, DURATION, _onProgress).SetEase(Ease.Linear).SetId(this).OnComplete(_onCompleted);
    }

    /// <summary>Moving up over the whole time; the text fades in the first second, the background in the second.</summary>
    private void OnProgress(float value)
    {
        _progress = value;
        var t = value * DURATION;
        if (_rect is not null) _rect.AnchoredPosition = new Vector2(0f, _rise * value);
        if (_text is not null) _text.Alpha = _defaultTextColor.A * (1f - Math.Clamp(t, 0f, 1f));
        // At value 0.75, t is 1.5: the text is already gone and the background is at half its own
        // alpha.
        if (_back is not null) _back.Alpha = _defaultBackColor.A * (1f - Math.Clamp(t - 1f, 0f, 1f));
    }

    private void OnCompleted()
    {
        _sequence.Kill();
        // Cleared before the event, so a handler that spawns this message again keeps the new
        // tween's handle.
        _sequence = default;
        OnFinished?.Invoke(this);
    }
}
