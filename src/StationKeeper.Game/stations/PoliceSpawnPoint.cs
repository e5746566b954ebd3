using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Where one hired staff member of a kind appears.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class PoliceSpawnPoint : BasePointView
{
    [SerializeField] private Transform? _spawnPoint = default;
    [SerializeField] private UnitType _policeType = UnitType.AIPolicemanSecurity;
    [SerializeField] private bool _isFree = true;

    public Transform? SpawnPoint => _spawnPoint;
    public UnitType PoliceType => _policeType;
    public bool IsFree => _isFree;
}
