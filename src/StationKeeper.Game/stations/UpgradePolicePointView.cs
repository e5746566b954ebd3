using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A staff-upgrade station: standing on it opens the staff window of its room.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class UpgradePolicePointView : BasePointView
{
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private UnitType _aiPolicemanShow = UnitType.AIPolicemanSecurity;
    [SerializeField] private int _roomId = 1;
    [SerializeField] private Vector3 _pbOffset = default;
    [SerializeField] private Vector3 _barScale = Vector3.One;
    [SerializeField] private float _borderSize = 0.8f;
    [SerializeField] private Transform? _cameraLook = default;

    public InteractiveView? InteractiveView => _interactiveView;
    public UnitType AIPolicemanShow => _aiPolicemanShow;
    public int RoomNumber => _roomId;
    public Vector3 PbOffset => _pbOffset;
    public Vector3 BarScale => _barScale;
    public float BorderSize => _borderSize;
    public Transform? CameraLook => _cameraLook;
}
