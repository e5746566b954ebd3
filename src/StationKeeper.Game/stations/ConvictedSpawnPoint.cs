using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Where convicted units enter the level: on its timer one arrives for the first free seat of the court's
/// waiting benches, once the court is open.
/// </summary>
public sealed class ConvictedSpawnPoint : BasePointView, IGameProgress
{
    public const float DEFAULT_INTERVAL = 1f;

    [Inject] private UnitFactory _units = null!;

    private GameProgress? _spawnConvictedProgress;

    /// <summary>Raised with every convicted unit that arrives.</summary>
    public event Action<AIUnit>? OnConvictedSpawned;

    public GameProgress? SpawnTimer => _spawnConvictedProgress;

    public override void SetConfig(BasePointConfig? config)
    {
        _config = _overrideConfig ? _localConfig : config;
        var interval = _config?.FirstLevelParam(GameParamType.Timer, DEFAULT_INTERVAL) ?? DEFAULT_INTERVAL;
        _spawnConvictedProgress = Progresses.CreateProgress(this, GameParamType.Timer, interval, looped: true, updatable: true, saved: false);
        _spawnConvictedProgress.SetTarget(interval);
        _spawnConvictedProgress.CompletedEvent -= Spawn;
        _spawnConvictedProgress.CompletedEvent += Spawn;
        _spawnConvictedProgress.Reset();
        _spawnConvictedProgress.Play();
    }

    private void Spawn()
    {
        var unit = _units.SpawnConvicted(Transform);
        if (unit is not null) OnConvictedSpawned?.Invoke(unit);
    }

    public override void OnDestroy()
    {
        Progresses.RemoveProgresses(this);
        _spawnConvictedProgress = null;
        base.OnDestroy();
    }
}
