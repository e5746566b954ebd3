/*
 * Animates one object in two roles that share its active flag and its tween id. ShowMoneyCount
 * plays the amount and ends in Hide; OpenPanel raises OnOpenedPanel, and the delegate it hands out
 * raises OnClosedPanel. Init must run first, since it connects those two events to OpenTween and
 * CloseTween, which do the panel's work. Starting either role kills the tweens of the other, so a
 * leftover Hide can't switch off what has just appeared.
 */
using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;

namespace StationKeeper.Game.UI;

/// <summary>
/// The floating "+ amount" over the player after a collection (it pops, rises and fades), and the
/// keep-playing panel shown by the same object at a locked station.
/// </summary>
public sealed class MoneyAdd : WorldUiPiece
{
    public const string PREFIX = "+ ";
    private const float HIDDEN_SCALE = 0.2f;

    [SerializeField] private UILabel? _moneyText = null;
    [SerializeField] private GameObject? keepPlayingObject = null;
    [SerializeField] private float _popTime = 0.3f;
    [SerializeField] private float _fadeTime = 0.66f;
    [SerializeField] private float _rise = 0.15f;
    [SerializeField] private float _panelCloseHeightTime = 0.33f;
    [Inject] private TweenManager _tweens = null!;
    private Action? _close;
    private Action? _hide;

    public event Action? OnOpenedPanel;
    public event Action? OnClosedPanel;

    public string Text => _moneyText?.Text ?? "";
    public bool TextVisible => _moneyText is { GameObject.ActiveSelf: true };
    public bool PanelVisible => keepPlayingObject is { ActiveSelf: true };
    public bool IsShown => GameObject.ActiveSelf;

    public override void Init()
    {
        Transform.LocalScale = new Vector3(HIDDEN_SCALE);
        // Removing before adding keeps one subscription per handler when Init runs again.
        OnOpenedPanel -= OpenTween;
        OnOpenedPanel += OpenTween;
        OnClosedPanel -= CloseTween;
        OnClosedPanel += CloseTween;
        Show();
    }

    public void Show()
    {
        if (_moneyText is not null)
        {
            _moneyText.GameObject.SetActive(true);
            // The fade leaves the label transparent, so full white is restored before the next
            // amount.
            _moneyText.Color = Color.White;
        }
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        Transform.LocalScale = new Vector3(HIDDEN_SCALE);
        keepPlayingObject?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>"+ text" pops up, then rises and fades away.</summary>
    public void ShowMoneyCount(ReadOnlySpan<char> text)
    {
        _tweens.Kill(this);
        Show();
        if (_moneyText is not null)
        {
            // "+ " and the amount, run together in a buffer the label copies: no string per amount.
            Span<char> shown = stackalloc char[PREFIX.Length + text.Length];
            PREFIX.CopyTo(shown);
            text.CopyTo(shown[PREFIX.Length..]);
            _moneyText.SetText(shown);
        }
        // With the default times the pop ends at 0.3 s, then fade and rise run together until 0.96
        // s. The pop starts from the current scale, which Init and Hide leave at 0.2.
        _tweens.Scale(Transform, 1f, _popTime).SetEase(Ease.OutBack).SetId(this);
        if (_moneyText is not null)
            _tweens.Fade(_moneyText, 0f, _fadeTime).SetDelay(_popTime).SetEase(Ease.Linear).SetId(this).OnComplete(_hide ??= Hide);
        _tweens.Move(Transform, Transform.Position + new Vector3(0f, _rise, 0f), _fadeTime).SetDelay(_popTime).SetId(this);
    }

    /// <summary>Opens the keep-playing panel; <paramref name="closed"/> closes it again.</summary>
    public void OpenPanel(out Action closed)
    {
        OnOpenedPanel?.Invoke();
        closed = _close ??= () => OnClosedPanel?.Invoke();
    }

    private void OpenTween()
    {
        GameObject.SetActive(true);
        Transform.LocalScale = new Vector3(HIDDEN_SCALE);
        _tweens.Kill(this);
        _moneyText?.GameObject.SetActive(false);
        if (keepPlayingObject is null) return;
        keepPlayingObject.SetActive(true);
        var t = keepPlayingObject.Transform;
        // Zero width at full height, so the panel unfolds sideways.
        t.LocalScale = new Vector3(0f, 1f, 1f);
        _tweens.Scale(t, Vector3.One, _fadeTime).SetEase(Ease.OutBack).SetId(this);
    }

    private void CloseTween()
    {
        if (keepPlayingObject is null)
        {
            Hide();
            return;
        }
        var t = keepPlayingObject.Transform;
        _tweens.Kill(this);
        // Each tween writes its own axis and reads the other back, so both can run at once. With
        // the defaults the height is gone at 0.33 s and the width at 0.66 s; Hide hangs on the
        // width tween, so a height time longer than _fadeTime would be cut off.
        _tweens.To(() => t.LocalScale.X, x => t.LocalScale = new Vector3(x, t.LocalScale.Y, 1f), 0f, _fadeTime).SetEase(Ease.InBack).SetId(this).OnComplete(Hide);
        _tweens.To(() => t.LocalScale.Y, y => t.LocalScale = new Vector3(t.LocalScale.X, y, 1f), 0f, _panelCloseHeightTime).SetEase(Ease.InBack).SetId(this);
    }
}
