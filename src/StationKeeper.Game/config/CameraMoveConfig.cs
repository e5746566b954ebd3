using StationKeeper.Engine.Tweens;

namespace StationKeeper.Game.Config;

/// <summary>A camera flight: its ease, duration in seconds and field of view in degrees.</summary>
[Serializable]
public sealed class CameraMoveConfig
{
    public Ease Ease;
    public float CameraMoveTime;
    public float CameraFOV;
}
