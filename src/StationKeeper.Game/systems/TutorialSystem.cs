using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The scripted tutorial. It decides at level play whether a tutorial runs; until the scripted steps
/// exist every game starts as one without a tutorial, so spawning runs as it does after the tutorial.
/// </summary>
public class TutorialSystem
{
    [Inject] private LevelSystem _levels = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private ProjectSettings _settings = null!;
    [Inject] private SceneData _sceneData = null!;

    /// <summary>The flags a game without a tutorial sets at level play.</summary>
    public static readonly GameFlag[] NoTutorialFlags =
    [
        GameFlag.ContinueGame, GameFlag.CanSpawnPrisoner1, GameFlag.TutorialFinished,
        GameFlag.NormalPrisonerSpawn, GameFlag.OpenedUpgradeWindow, GameFlag.ShowEntry,
    ];

    public bool IsPlaying { get; set; }

    public virtual void Init()
    {
        _levels.OnLoadedLevel -= OnLevelLoaded;
        _levels.OnLoadedLevel += OnLevelLoaded;
        _levels.OnPlayLevel -= OnPlayLevel;
        _levels.OnPlayLevel += OnPlayLevel;
    }

    /// <summary>The first level (or any level in a development build) starts playing as soon as it is loaded.</summary>
    private void OnLevelLoaded()
    {
        if (_levels.CurrentLevel?.Id == 1 || _settings.DevBuild) _levels.PlayLevel();
    }

    private void OnPlayLevel() => StartWithoutTutorial();

    /// <summary>A game without a tutorial: the flags the finished tutorial leaves behind, and the normal spawn interval.</summary>
    public void StartWithoutTutorial()
    {
        for (var i = 0; i < NoTutorialFlags.Length; i++) _flags.Set(NoTutorialFlags[i], true);
        if (_flags.Has(GameFlag.Room3Tutorial)) _flags.Set(GameFlag.Room3TutorialFinished, true);
        _sceneData.SpawnPoint?.RecomputeProgress();
        if (_sceneData.AggressiveView1 is { } riots)
        {
            riots.Init();
            riots.PlayNormalAggressive();
        }
        IsPlaying = false;
    }

    public virtual void OnAction(GameEvents gameEvent, object[] list) { }

    /// <summary>Ends the running step at once (a developer shortcut); no scripted step runs yet, so there is none to end.</summary>
    public virtual void FinishCurrentStep() { }
}
