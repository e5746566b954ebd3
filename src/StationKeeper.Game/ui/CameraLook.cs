using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>A station's camera look: shows the player the station's target for a moment.</summary>
public sealed class CameraLook : BaseView
{
    [SerializeField] private Transform? _target = null;
    [Inject] private GameCamera _gameCamera = null!;

    public Transform Target => _target ?? Transform;

    public void Launch() => _gameCamera.TutorialMoveTo(Target, GameCamera.LOOK_HOLD, true, false);

    public void MoveWithDelay(float delay) => _gameCamera.TutorialMoveTo(Target, delay, true, true);
}
