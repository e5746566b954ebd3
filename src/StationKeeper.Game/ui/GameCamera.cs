using System.Numerics;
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

    /// <summary>The camera that draws the game; world points become screen pixels through it.</summary>
    public CameraRig? RenderCamera => _rig;

    /// <summary>Screen pixel position of a world point (zero without a camera).</summary>
    public Vector2 WorldToScreen(Vector3 world) => _rig?.WorldToScreen(world) ?? Vector2.Zero;

    protected override void Awake()
    {
        _rig ??= GetComponent<CameraRig>();
        if (_rig is null) return;
        World?.SetService(_rig);
        _rig.Follow(_player.Transform);
        _rig.Snap();
    }
}
