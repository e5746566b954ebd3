using System.Numerics;
using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The trigger zone of a station: tells the station who enters and leaves, carries the station's price
/// label, and pulses its outline while the player stands in it ("Increase" on entry, "Decrease" on exit).
/// </summary>
public sealed class InteractiveView : BaseView, ITriggerEnter, ITriggerExit
{
    public const string INCREASE = "Increase";
    public const string DECREASE = "Decrease";
    private const float OUTLINE_SCALE = 1.15f;
    private const float OUTLINE_TIME = 0.2f;
    private const float VFX_SCALE = 1.5f;

    [SerializeField] private GameObject? _text = default;
    [SerializeField] private GameObject? _outline = default;
    [SerializeField] private GameObject? _pointImage = default;
    [SerializeField] private Transform? _particlePoint = default;
    [SerializeField] private float _vfxTime = 2f;
    [SerializeField] private Collider? _collider = default;
    [SerializeField] private GameObject? _animation = default;
    [SerializeField] private GameObject? _outlineBodyAnimation = default;
    [SerializeField] private UILabel? _label = default;
    [Inject] private FxFactory _fx = null!;
    private Tween _outlineTween;

    public event Action<Collider>? OnTriggerEnterAction;
    public event Action<Collider>? OnTriggerExitAction;
    public event Action? OnInteractiveDisable;

    /// <summary>The text last set (the label's, read back as a string).</summary>
    public string Text => _label is not null ? _label.Text : _unlabelledText;

    private string _unlabelledText = "";

    /// <summary>The last outline clip played.</summary>
    public string? LastOutlineClip { get; private set; }

    /// <summary>The zone's trigger (found on the zone's object when the level does not name one, even before the zone wakes).</summary>
    public Collider? Collider => _collider ??= GetComponent<Collider>();

    public GameObject? ZoneAnimation => _animation;

    public bool LabelVisible => _text is null || _text.ActiveSelf;

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider>();
    }

    /// <summary>Hands a station's enter and exit handlers to the zone; wiring the same pair again keeps one of each.</summary>
    public void Listen(Action<Collider> enter, Action<Collider> exit)
    {
        OnTriggerEnterAction -= enter;
        OnTriggerEnterAction += enter;
        OnTriggerExitAction -= exit;
        OnTriggerExitAction += exit;
    }

    /// <summary>Takes a station's enter and exit handlers off the zone.</summary>
    public void StopListening(Action<Collider> enter, Action<Collider> exit)
    {
        OnTriggerEnterAction -= enter;
        OnTriggerExitAction -= exit;
    }

    protected override void OnDisable() => OnInteractiveDisable?.Invoke();

    public void OnTriggerEnter(Collider other)
    {
        OnTriggerEnterAction?.Invoke(other);
        if (other.Layer == GameLayers.PLAYER && _outlineBodyAnimation is not null) PlayOutline(INCREASE);
    }

    public void OnTriggerExit(Collider other)
    {
        OnTriggerExitAction?.Invoke(other);
        if (other.Layer == GameLayers.PLAYER && _outlineBodyAnimation is not null) PlayOutline(DECREASE);
    }

    private void PlayOutline(string clip)
    {
        LastOutlineClip = clip;
        if (_outlineBodyAnimation!.GetComponent<LegacyAnimation>() is { } animation && animation.HasClip(clip))
        {
            animation.Play(clip);
            return;
        }
        var body = _outlineBodyAnimation.Transform;
        var scale = clip == INCREASE ? OUTLINE_SCALE : 1f;
        _outlineTween.Kill();
        var tweens = World?.GetService<TweenManager>();
        if (tweens is null) body.LocalScale = new Vector3(scale);
        else _outlineTween = tweens.Scale(body, scale, OUTLINE_TIME);
    }

    public void Show()
    {
        _text?.SetActive(true);
        _outline?.SetActive(true);
        ActivateCollider();
    }

    public void Hide()
    {
        _text?.SetActive(false);
        _outline?.SetActive(false);
        DeactivateCollider();
    }

    public void ActivateCollider()
    {
        if (Collider is { } collider) collider.Enabled = true;
    }

    public void DeactivateCollider()
    {
        if (Collider is { } collider) collider.Enabled = false;
    }

    /// <summary>Shows the text; the label copies the characters, so a price written in a buffer makes no string.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_label is not null) _label.SetText(text);
        else if (!text.SequenceEqual(_unlabelledText)) _unlabelledText = text.ToString();
    }

    public void HidePointImage() => _pointImage?.SetActive(false);

    public void DeactivateOutlineBody() => _outlineBodyAnimation?.SetActive(false);

    public void ResetOutlineBodyScale()
    {
        _outlineTween.Kill();
        if (_outlineBodyAnimation is not null) _outlineBodyAnimation.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The confetti burst at the effect point, scale 1.5.</summary>
    public void PlayVfx() => _fx.PlayFx(FXType.Confetti, _vfxTime, (_particlePoint ?? Transform).Position, VFX_SCALE);
}
