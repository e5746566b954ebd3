using StationKeeper.Engine.Container;
using StationKeeper.Engine.Storage;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Loading step for the privacy notice (not scheduled in the start-up list): when the player has not
/// accepted it yet, opens the privacy window and ends when it closes, remembering the acceptance; when
/// the acceptance is stored already, ends at once.
/// </summary>
public sealed class PrivacyPolicyComponent : BaseComponent
{
    public const string KEY = "privacy_policy";

    [Inject] private SettingsStore _store = null!;
    [Inject] private WindowsSystem _windows = null!;
    private BaseWindow? _window;

    public override void Start()
    {
        if (_store.HasKey(KEY))
        {
            End();
            return;
        }
        _window = _windows.OpenWindow<PrivacyPolicyWindow>();
        if (_window is null)
        {
            Accept();
            return;
        }
        _window.Closed += OnWindowClosed;
    }

    private void OnWindowClosed(BaseWindow window)
    {
        window.Closed -= OnWindowClosed;
        _window = null;
        Accept();
    }

    private void Accept()
    {
        _store.SetInt(KEY, 1);
        _store.Flush();
        End();
    }
}
