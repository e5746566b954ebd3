using StationKeeper.Engine.Container;
using StationKeeper.Engine.Content;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Loading step: loads the player's level and starts the game. The step ends when the level system
/// reports the level loaded, which happens inside the load. A level number without a level template, or
/// a level whose stations the balance cannot configure, stops start-up with a message naming the file,
/// instead of holding the game on the loading window forever or starting it half-configured.
/// </summary>
public sealed class LevelLoaderComponent : BaseComponent
{
    [Inject] private LevelSystem _levelSystem = null!;
    [Inject] private Prefabs _prefabs = null!;
    [Inject] private GameBalanceConfigs _balance = null!;

    public override void Start()
    {
        LevelValidator.Validate(_prefabs, _balance.DefaultBalance);
        _levelSystem.OnLoadedLevel += OnLevelLoaded;
        _levelSystem.LoadNextLevel();
        if (_levelSystem.CurrentLevel is null)
        {
            _levelSystem.OnLoadedLevel -= OnLevelLoaded;
            throw new ContentException(Prefabs.RESOURCE_PATH + ".json",
                $"no level template (LevelView) for level {_levelSystem.RequestedLevel}; the game cannot start.");
        }
        _levelSystem.GameStart();
    }

    private void OnLevelLoaded()
    {
        _levelSystem.OnLoadedLevel -= OnLevelLoaded;
        End();
    }
}
