using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Where visitors of the visitors' room enter the level: on its timer a visitor arrives for the first desk
/// with a free chair, once the room is open.
/// </summary>
public sealed class VisitorSpawnPoint : BasePointView, IGameProgress
{
    public const float DEFAULT_INTERVAL = 1f;

    [Inject] private UnitFactory _units = null!;

    private GameProgress? _spawnVisitorProgress;

    /// <summary>Raised with every visitor that arrives.</summary>
    public event Action<AIUnit>? OnVisitorSpawned;

    public GameProgress? SpawnTimer => _spawnVisitorProgress;

    public override void SetConfig(BasePointConfig? config)
    {
        _config = _overrideConfig ? _localConfig : config;
        var interval = _config?.FirstLevelParam(GameParamType.Timer, DEFAULT_INTERVAL) ?? DEFAULT_INTERVAL;
        _spawnVisitorProgress = Progresses.CreateProgress(this, GameParamType.Timer, interval, looped: true, updatable: true, saved: false);
        _spawnVisitorProgress.SetTarget(interval);
        _spawnVisitorProgress.CompletedEvent -= Spawn;
        _spawnVisitorProgress.CompletedEvent += Spawn;
        _spawnVisitorProgress.Reset();
        _spawnVisitorProgress.Play();
    }

    private void Spawn()
    {
        var unit = _units.SpawnVisitor(Transform);
        if (unit is not null) OnVisitorSpawned?.Invoke(unit);
    }

    public override void OnDestroy()
    {
        Progresses.RemoveProgresses(this);
        _spawnVisitorProgress = null;
        base.OnDestroy();
    }
}
