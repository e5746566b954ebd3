using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The street entrance of the first room: on every tick of its timer it seats one arriving prisoner on
/// the first free seat of its arrival seat stations, searched in order.
/// </summary>
public sealed class PrisonerSpawnPoint : BasePointView, IGameProgress
{
    [SerializeField] private List<PrisonerSeatsPoint> _seatPoints = new();
    [Inject] private UnitFactory _unitFactory = null!;
    [Inject] private SceneData _sceneData = null!;

    private GameProgress? _spawnProgress;
    private float _slowlySpawnValue;
    private float _interval = 1f;

    public IReadOnlyList<PrisonerSeatsPoint> SeatPoints => _seatPoints;
    public GameProgress? SpawnProgress => _spawnProgress;
    public float SlowlySpawnValue => _slowlySpawnValue;

    /// <summary>The spawn point has no price list: the station base is not configured.</summary>
    public override void SetConfig(BasePointConfig? config)
    {
        if (_overrideConfig) config = _localConfig;
        _config = config;
        _level = _startLevel;
        _sceneData.SetSpawnPoint(this);
        var first = config is { Levels.Count: > 0 } ? config.Levels[0] : null;
        _interval = ParamOf(first, GameParamType.Timer) ?? 1f;
        _slowlySpawnValue = ParamOf(first, GameParamType.SlowlySpawnValue) ?? _interval;
        _spawnProgress = Progresses.CreateProgress(this, GameParamType.Timer, _interval, looped: true, updatable: true, saved: false);
        _spawnProgress.CompletedEvent -= OnSpawn;
        _spawnProgress.CompletedEvent += OnSpawn;
        _spawnProgress.Reset();
    }

    private static float? ParamOf(PointLevelConfig? level, GameParamType type)
    {
        if (level is null) return null;
        for (var i = 0; i < level.Params.Count; i++)
            if (level.Params[i].ParamType == type) return level.Params[i].BaseValue;
        return null;
    }

    /// <summary>The spawn interval becomes the slower one.</summary>
    public void ChangeProgressValue() => _spawnProgress?.SetTarget(_slowlySpawnValue);

    /// <summary>The spawn interval goes back to the configured one (a game without the tutorial).</summary>
    public void RecomputeProgress() => _spawnProgress?.SetTarget(_interval);

    private void OnSpawn()
    {
        PrisonerArrival.SeatAtFirstFree(_seatPoints, _unitFactory, Transform, expandedRoom: false);
    }

    public override void OnDestroy()
    {
        Progresses.RemoveProgresses(this);
        _spawnProgress = null;
        base.OnDestroy();
    }
}
