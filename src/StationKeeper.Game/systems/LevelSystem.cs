using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Picks the level for the player's level number, instantiates it under the scene and tells the game
/// when it is loaded, played, destroyed, when the game starts and when everything is initialised; also
/// tracks the room the player is in.
/// </summary>
public sealed class LevelSystem
{
    public const string LEVEL_NOT_FOUND = "(0001) Level with index {0} not found";

    [Inject] private ProjectSettings _projectSettings = null!;
    [Inject] private SceneData _root = null!;
    [Inject] private Prefabs _prefabs = null!;
    [Inject] private DiContainer _container = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private WindowsSystem _windows = null!;

    private RoomEnterListener[] _listening = [];
    private int _level;

    public event Action? OnLoadedLevel;
    public event Action? OnPlayLevel;
    public event Action? OnDestroyLevel;
    public event Action? OnGameStart;
    public event Action? OnAllInited;

    /// <summary>The live level, or none.</summary>
    public LevelView? CurrentLevel { get; private set; }

    /// <summary>The level number whose template the last load looked for.</summary>
    public int RequestedLevel { get; private set; }

    /// <summary>The room the player last walked into (1 until a room trigger says otherwise).</summary>
    public int CurrentRoomId { get; private set; } = 1;

    /// <summary>Loads the level for the player's level number (level 1 in a development build).</summary>
    public void LoadNextLevel()
    {
        int id;
        if (_projectSettings.DevBuild) id = 1;
        else
        {
            // Resolved here: the game system is built with this system and cannot be injected into it.
            id = _container.Resolve<GameSystem>().Level;
            _level = id;
        }
        LoadLevel(id);
    }

    public void LoadLevel(int id)
    {
        if (CurrentLevel is not null) DestroyLevel();

        LevelView? level = null;
        if (_projectSettings.DevBuild)
        {
            level = _root.GameObject.GetComponentInChildren<LevelView>(includeInactive: true);
            if (level is not null) _container.BindInstance(level, allInterfaces: true);
        }
        if (level is null)
        {
            var wanted = _projectSettings.DevBuild ? id : Math.Min(_balance.DefaultBalance.MaxLevels, _level);
            RequestedLevel = wanted;
            var template = _prefabs.LoadPrefab<LevelView>(l => l.Id == wanted);
            if (template is null)
            {
                Log.Warning(string.Format(LEVEL_NOT_FOUND, id));
                return;
            }
            var instance = _container.InstantiatePrefab(template.GameObject, _root.Transform);
            level = instance.GetComponent<LevelView>()!;
            // Bound like the hand-placed level of a development build, so scene objects created later can receive it.
            _container.BindInstance(level, allInterfaces: true);
        }

        CurrentLevel = level;
        level.GameObject.SetActive(true);
        OnLoadedLevel?.Invoke();
        OnAllInited?.Invoke();
        if (id > 1) _windows.GetWindow<MainWindow>()?.Open([]);
    }

    public void DestroyLevel()
    {
        var level = CurrentLevel;
        StopListeningRooms();
        OnDestroyLevel?.Invoke();
        InvokeSystem.Clear();
        if (level is null) return;
        _container.UnbindInstance(level);
        // Gone from play at once (its triggers stop); the object itself goes at the end of the frame.
        level.GameObject.SetActive(false);
        level.GameObject.Destroy();
        CurrentLevel = null;
    }

    /// <summary>Tells the game it starts and begins tracking the player's room.</summary>
    public void GameStart()
    {
        OnGameStart?.Invoke();
        if (CurrentLevel is null) return;
        StopListeningRooms();
        _listening = CurrentLevel.RoomEnterListeners;
        foreach (var listener in _listening)
            if (listener is not null) listener.RoomChangeEvent += OnRoomChanged;
    }

    public void PlayLevel()
    {
        OnPlayLevel?.Invoke();
        _windows.OpenWindow<GameWindow>();
    }

    /// <summary>
    /// Starts the same level over: the level object and its stations stay, pending deferred calls are dropped.
    /// The game is saved first: the stations re-read their state from the save as the level loads again, and
    /// a save older than the play would take back what the player has paid for (the money stays spent) and
    /// leave those zones with no way to buy them again.
    /// </summary>
    public void RestartLevel()
    {
        _container.Resolve<SaveSystem>().Save();
        OnDestroyLevel?.Invoke();
        InvokeSystem.Clear();
        OnLoadedLevel?.Invoke();
        _windows.GetWindow<MainWindow>()?.Open([]);
    }

    private void OnRoomChanged(int roomId) => CurrentRoomId = roomId;

    private void StopListeningRooms()
    {
        foreach (var listener in _listening)
            if (listener is not null) listener.RoomChangeEvent -= OnRoomChanged;
        _listening = [];
    }
}
