using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>A locked area's edge: the player reaching it sees a keep-playing panel until it walks away.</summary>
public sealed class LockPoint : BaseView, ITriggerEnter, ITriggerExit
{
    public const float PANEL_OFFSET = 0.6f;

    [Inject] private PlayerView _player = null!;
    [SerializeField] private GameObject? _panel = default;
    private bool _playerEnter;

    /// <summary>Closes the panel this lock point opened (set by the panel).</summary>
    public Action? ClosePanelAction;

    public bool PlayerEnter => _playerEnter;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = true;
        _player.SetIsPlayerEnterFlag(true);
        if (_panel is null) return;
        _panel.Transform.Position = Transform.Position + new System.Numerics.Vector3(0f, PANEL_OFFSET, 0f);
        _panel.SetActive(true);
        ClosePanelAction = () => _panel.SetActive(false);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerEnter = false;
        _player.SetIsPlayerEnterFlag(false);
        ClosePanelAction?.Invoke();
        ClosePanelAction = null;
    }
}
