using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The root of a level: the level number it represents, the spawn and exit positions units use, and the
/// room-entry triggers that tell which room the player is in.
/// </summary>
public sealed class LevelView : Component
{
    [SerializeField] private int _id = 0;
    [SerializeField] private Transform? _playerSpawnPoint = null;
    [SerializeField] private Transform? _leavePrisonerPoint = null;
    [SerializeField] private Transform? _leaveVisitorPoint = null;
    [SerializeField] private Transform? _tutorialSpawnSoft = null;
    [SerializeField] private Transform? _leaveJustifiedPoint = null;
    [SerializeField] private Transform? _leaveConvictedPoint = null;
    [SerializeField] private RoomEnterListener[] _roomEnterListeners = [];

    public int Id => _id;
    public Transform? PlayerSpawnPoint => _playerSpawnPoint;
    public Transform? LeavePrisonerPoint => _leavePrisonerPoint;
    public Transform? LeaveVisitorPoint => _leaveVisitorPoint;
    public Transform? TutorialSpawnSoft => _tutorialSpawnSoft;
    public Transform? LeaveJustifiedPoint => _leaveJustifiedPoint;
    public Transform? LeaveConvictedPoint => _leaveConvictedPoint;
    public RoomEnterListener[] RoomEnterListeners => _roomEnterListeners;
}
