using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>Where one hired staff member of a kind appears; taken by the first hire of that kind.</summary>
public sealed class PoliceSpawnPoint : BasePointView
{
    [SerializeField] private Transform? _spawnPoint = default;
    [SerializeField] private UnitType _policeType = UnitType.AIPolicemanSecurity;
    [SerializeField] private bool _isFree = true;

    public Transform? SpawnPoint => _spawnPoint;
    public UnitType PoliceType => _policeType;
    public bool IsFree => _isFree;

    public void SetFree(bool value) => _isFree = value;
}
