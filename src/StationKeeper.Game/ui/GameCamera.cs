using StationKeeper.Engine.Container;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>The game camera: a rig that follows the player at the designer's offset.</summary>
public sealed class GameCamera : BaseView
{
    [SerializeField] private CameraRig? _rig = null;
    [Inject] private PlayerView _player = null!;

    public CameraRig? Rig => _rig;

    protected override void Awake()
    {
        _rig ??= GetComponent<CameraRig>();
        if (_rig is null) return;
        World?.SetService(_rig);
        _rig.Follow(_player.Transform);
        _rig.Snap();
    }
}
