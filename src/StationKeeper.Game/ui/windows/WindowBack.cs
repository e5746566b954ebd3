using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Game.UI;

/// <summary>
/// The dimmed backdrop behind a window: a click on it is a click of the window's close button, so the
/// tutorial gate and the click sound are exactly the close button's.
/// </summary>
public sealed class WindowBack : Component
{
    [SerializeField] private UIButton? _button = null;
    private CloseWindowButton? _closeWindowButton;
    private Action? _onClick;

    public UIButton? Button => _button ??= GetComponent<UIButton>();

    public void Init(CloseWindowButton closeButton)
    {
        _closeWindowButton = closeButton;
        Listen();
    }

    protected override void OnEnable() => Listen();

    private void Listen()
    {
        if (Button is not { } button || _closeWindowButton is null) return;
        _onClick ??= OnClick;
        button.OnClick -= _onClick;
        button.OnClick += _onClick;
    }

    private void OnClick() => _closeWindowButton?.OnClick();
}
