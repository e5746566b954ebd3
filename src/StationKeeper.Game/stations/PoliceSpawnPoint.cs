using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>Where one hired staff member of a kind appears; taken once someone was placed there.</summary>
public sealed class PoliceSpawnPoint : BasePointView
{
    [SerializeField] private Transform? _spawnPoint = default;
    [SerializeField] private UnitType _policeType = UnitType.AIPolicemanSecurity;
    [SerializeField] private bool _isFree = true;

    public Transform SpawnPoint => _spawnPoint ?? Transform;
    public UnitType PoliceType => _policeType;
    public bool IsFree => _isFree;

    /// <summary>A staff member was placed here.</summary>
    public void SetPoliceman() => _isFree = false;

    public override void SetConfig(BasePointConfig? config)
    {
        _isFree = true;
        base.SetConfig(config);
    }
}
