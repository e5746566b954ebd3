/*
 * Seats prisoners from a looping timer, each completion asking PrisonerArrival for a free seat
 * among the listed benches. SetConfig builds the timer and leaves it paused, then either plays it
 * at once or waits for the activation station's OnBought event. OnDestroy drops that subscription
 * and the timer together.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The entrance of the expanded room: once its activation station is bought (or at once without one) it
/// seats a second-zone prisoner on every tick of its timer.
/// </summary>
public sealed class SimplePrisonerSpawnPoint : BasePointView, IGameProgress
{
    [SerializeField] private BasePointView? _activationPoint = default;
    [SerializeField] private List<PrisonerSeatsPoint> _seatPoints = new();
    [Inject] private UnitFactory _unitFactory = null!;

    private GameProgress? _spawnProgress;

    public GameProgress? SpawnProgress => _spawnProgress;

    public override void SetConfig(BasePointConfig? config)
    {
        base.SetConfig(config);
        // The interval stays 1 when the config has no levels or its first level has no Timer
        // parameter. If several are present the last wins: Timer 3 followed by Timer 5 gives 5.
        var interval = 1f;
        if (_config is { Levels.Count: > 0 })
        {
            var first = _config.Levels[0];
            for (var i = 0; i < first.Params.Count; i++)
                if (first.Params[i].ParamType == GameParamType.Timer) interval = first.Params[i].BaseValue;
        }
        _spawnProgress = Progresses.CreateProgress(this, GameParamType.Timer, interval, looped: true, updatable: true, saved: false);
        // Removing the handler before adding it keeps a single subscription if SetConfig runs
        // again on the same progress; a second one would seat two prisoners per tick.
        _spawnProgress.CompletedEvent -= OnSpawn;
        _spawnProgress.CompletedEvent += OnSpawn;
        _spawnProgress.Reset();
        _spawnProgress.Pause();
        if (_activationPoint is null) _spawnProgress.Play();
        else
        {
            _activationPoint.OnBought -= OnActivationBought;
            _activationPoint.OnBought += OnActivationBought;
        }
    }

    private void OnActivationBought(BasePointView point)
    {
        // One purchase is enough to start the timer, so the handler removes itself.
        point.OnBought -= OnActivationBought;
        _spawnProgress?.Play();
    }

    private void OnSpawn()
    {
        PrisonerArrival.SeatAtFirstFree(_seatPoints, _unitFactory, Transform, expandedRoom: true);
    }

    public override void OnDestroy()
    {
        if (_activationPoint is not null) _activationPoint.OnBought -= OnActivationBought;
        Progresses.RemoveProgresses(this);
        _spawnProgress = null;
        base.OnDestroy();
    }
}
