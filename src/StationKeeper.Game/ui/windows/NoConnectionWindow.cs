using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>
/// Tells the player there is no connection, with a retry button. Retrying asks the connection system again;
/// however often the player presses, the window listens for the answer once, and closes when it is yes.
/// </summary>
public sealed class NoConnectionWindow : BaseWindow
{
    [SerializeField] private UILabel? _title = null;
    [SerializeField] private UILabel? _text = null;
    [SerializeField] private BaseButton? _button = null;
    [Inject] private ConnectionSystem _connection = null!;
    [Inject] private WindowsSystem _windows = null!;

    private bool _listening;

    public BaseButton? RetryButton => _button;

    /// <summary>Waiting for the answer of a retry.</summary>
    public bool IsChecking => _listening;

    public override void Init()
    {
        _button?.SetCallback(OnPressedCheck);
        base.Init();
    }

    public override void UpdateLocalization()
    {
        if (_title is not null) _title.Text = PrettyPrint.ToLocalized("NOCONNECTION_TITLE");
        if (_text is not null) _text.Text = PrettyPrint.ToLocalized("NOCONNECTION_TEXT");
        _button?.SetText(PrettyPrint.ToLocalized("NOCONNECTION_BUTTON_TEXT"));
    }

    private void OnPressedCheck()
    {
        if (!_listening)
        {
            _listening = true;
            _connection.Connected += OnConnected;
        }
        _connection.RunCheckConnection(false);
    }

    private void OnConnected(bool success)
    {
        if (!success) return;
        _listening = false;
        _connection.Connected -= OnConnected;
        _windows.CloseWindow(this);
    }
}
