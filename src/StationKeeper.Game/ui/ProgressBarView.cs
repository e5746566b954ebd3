using System.Globalization;
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// A bar over a station or a unit that shows how far a <see cref="GameProgress"/> has come: filled by the
/// progress value and shown only while that value is below 1 (and its owner has not hidden it). It lets
/// go of its progress when the progress is despawned, and the factory then takes it back.
/// </summary>
public sealed class ProgressBarView : WorldUiPiece
{
    /// <summary>The bar lies flat: 90° about X (the quaternion (1, 0, 0, 1), normalised).</summary>
    public static readonly Quaternion HorizontalRotation = Quaternion.Normalize(new Quaternion(1f, 0f, 0f, 1f));

    [SerializeField] private UIImage? _bar = null;
    [SerializeField] private UIImage? _bg = null;
    [SerializeField] private Color _fillMaterial = Color.White;
    [SerializeField] private UILabel? _text = null;
    private GameProgress? _progress;
    private bool _updatable;
    private bool _hidden;
    private Action? _onUpdated;
    private Action? _onProgressDespawned;

    public event Action<ProgressBarView>? DespawnedEvent;

    public GameProgress? Progress => _progress;
    public float Fill => _bar?.FillAmount ?? 0f;
    public bool TextVisible => _text is { GameObject.ActiveSelf: true };
    public string Text => _text?.Text ?? "";
    public bool IsShown => GameObject.ActiveSelf;
    public Quaternion BarRotation => (_bar?.Transform ?? Transform).LocalRotation;
    public Color BarColor => _bar?.Color ?? Color.White;
    public UIImage? Background => _bg;

    public override void Reset(params object[] args)
    {
        if (args.Length < 4) return;
        Reset(args[0] as Transform, (Vector3)args[1], args[2] as GameProgress, (bool)args[3]);
    }

    public void Reset(Transform? parent, Vector3 position, GameProgress? progress, bool updatable)
    {
        _hidden = false;
        Stand();
        Listen(progress, updatable);
        AttachTo(parent);
        Transform.Position = position;
        EnableText(false);
        UpdateProgress();
    }

    /// <summary>Follows another progress from now on.</summary>
    public void ChangeProgress(GameProgress? progress, bool updatable)
    {
        StopListening();
        Listen(progress, updatable);
        UpdateProgress();
    }

    /// <summary>Fill = the progress value; the bar shows only while that is below 1.</summary>
    public void UpdateProgress()
    {
        var value = _progress?.ProgressValue ?? 0f;
        if (_bar is not null) _bar.FillAmount = Math.Clamp(value, 0f, 1f);
        var active = !_hidden && value < 1f;
        if (GameObject.ActiveSelf != active) GameObject.SetActive(active);
    }

    /// <summary>The owner shows or hides the bar; a shown bar still hides itself at 1.</summary>
    public void Show()
    {
        _hidden = false;
        UpdateProgress();
    }

    public void Hide()
    {
        _hidden = true;
        UpdateProgress();
    }

    public void EnableText(bool flag) => _text?.GameObject.SetActive(flag);

    public void UpdateText(int value)
    {
        // The digits go to the label as characters: a countdown's values shown for the first time make no string.
        Span<char> text = stackalloc char[16];
        if (_text is not null && value.TryFormat(text, out var n, default, CultureInfo.InvariantCulture)) _text.SetText(text[..n]);
    }

    public void SetText(string text)
    {
        if (_text is not null) _text.Text = text;
    }

    public void SetBarScale(Vector3 value) => Transform.LocalScale = value;

    public void SetPositions(Vector3 position) => SetPosition(position);

    public void SetHorizontalRotation()
    {
        (_bar?.Transform ?? Transform).LocalRotation = HorizontalRotation;
        if (_anchor is not null) _anchor.Billboard = false;
    }

    public void SetColor()
    {
        if (_bar is not null) _bar.Color = _fillMaterial;
    }

    /// <summary>Its progress went back to its pool: let go of it and ask to be taken back.</summary>
    public void Despawned()
    {
        StopListening();
        _progress = null;
        DespawnedEvent?.Invoke(this);
    }

    private void Listen(GameProgress? progress, bool updatable)
    {
        _progress = progress;
        _updatable = updatable;
        if (progress is null) return;
        _onUpdated ??= UpdateProgress;
        _onProgressDespawned ??= Despawned;
        if (updatable) progress.UpdatedEvent += _onUpdated;
        progress.DespawnedEvent += _onProgressDespawned;
    }

    /// <summary>Stops hearing from the progress (the factory's removal and every change of progress).</summary>
    public void StopListening()
    {
        if (_progress is null) return;
        if (_updatable && _onUpdated is not null) _progress.UpdatedEvent -= _onUpdated;
        if (_onProgressDespawned is not null) _progress.DespawnedEvent -= _onProgressDespawned;
    }

    // Countdown numbers repeat every second: keep their texts instead of formatting each time.
}
