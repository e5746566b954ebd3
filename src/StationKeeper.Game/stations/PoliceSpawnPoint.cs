using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>Where one hired staff member of a kind appears; taken by the first hire of that kind.</summary>
public sealed class PoliceSpawnPoint : BasePointView
{
    [SerializeField] private Transform? _spawnPoint = default;
    [SerializeField] private UnitType _policeType = UnitType.AIPolicemanSecurity;
    [SerializeField] private bool _isFree = true;

    /// <summary>A pad is of its own kind unless the level says otherwise.</summary>
    public PoliceSpawnPoint() => _type = PointType.SpawnPolicePoint;

    public Transform? SpawnPoint => _spawnPoint;
    public UnitType PoliceType => _policeType;
    public bool IsFree => _isFree;

    public void SetFree(bool value) => _isFree = value;

    /// <summary>Which staff kind appears here (set in the level; tools that build rooms set it here).</summary>
    public void SetPoliceType(UnitType type) => _policeType = type;
}
