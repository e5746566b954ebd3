using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Core;

/// <summary>
/// The report's account of the guides in one run: when each step started, and when each region finished
/// with how long it had played by then. Written to only when a step starts or a guide ends.
/// </summary>
public sealed class TutorialRunLog
{
    private readonly World _world;
    private readonly TutorialSystem _tutorial;
    private readonly List<Dictionary<string, object?>> _steps = new();
    private readonly SortedDictionary<int, Dictionary<string, object?>> _regions = new();

    public TutorialRunLog(World world, TutorialSystem tutorial)
    {
        _world = world;
        _tutorial = tutorial;
        tutorial.StepStarted += OnStepStarted;
        tutorial.Finished += OnFinished;
        // A guide can start while the scene is installed, before this log is there.
        if (tutorial.CurrentStep is { } running) OnStepStarted(tutorial.CurrentStepIndex, running);
    }

    /// <summary>Every step started in this run, in order: its region, key, action and game second.</summary>
    public IReadOnlyList<Dictionary<string, object?>> Steps => _steps;

    /// <summary>Per region that played in this run: finished, and when and after how much guided time.</summary>
    public Dictionary<string, object?> Regions()
    {
        var regions = new Dictionary<string, object?>();
        foreach (var (region, entry) in _regions) regions[region.ToString(System.Globalization.CultureInfo.InvariantCulture)] = entry;
        return regions;
    }

    private void OnStepStarted(int index, TutorialConfig step)
    {
        _steps.Add(new Dictionary<string, object?>
        {
            ["region"] = step.Region,
            ["step"] = step.StepId,
            ["action"] = step.StepAction.ToString(),
            ["at"] = Math.Round(_world.Time.Time, 1),
        });
        if (!_regions.ContainsKey(step.Region))
            _regions[step.Region] = new Dictionary<string, object?> { ["finished"] = false, ["secondsInTutorial"] = null, ["finishedAtSeconds"] = null };
    }

    private void OnFinished(int region)
    {
        _regions[region] = new Dictionary<string, object?>
        {
            ["finished"] = true,
            ["secondsInTutorial"] = Math.Round(_tutorial.SecondsInRegion(region), 1),
            ["finishedAtSeconds"] = Math.Round(_world.Time.Time, 1),
        };
    }
}
