using StationKeeper.Engine.Storage;

namespace StationKeeper.Game.Config;

/// <summary>
/// The player's sound and notification preferences. Changing one saves the game at once (through the save
/// hook the save system gives) and then notifies. The three preferences are kept in the stored settings
/// under their own keys, beside the saved game rather than inside it, so a player who turned the music
/// off finds it off at the next start.
/// </summary>
[Serializable]
public sealed class GameSettings
{
    public const string MUTE_MUSIC_KEY = "settings_mute_music";
    public const string MUTE_SOUND_KEY = "settings_mute_sound";
    public const string DISABLE_PUSH_KEY = "settings_disable_push";

    [NonSerialized] private Action? _save;
    [NonSerialized] private SettingsStore? _store;
    private bool _muteMusic;
    private bool _muteSound;
    private bool _disablePushNotifications = true;

    public GameSettings(Action? save = null) => _save = save;

    public event Action? SoundChangedEvent;
    public event Action? NotificationsEvent;

    public bool IsMuteMusic => _muteMusic;
    public bool IsMuteSound => _muteSound;
    public bool IsDisablePushNotifications => _disablePushNotifications;

    public bool MuteMusic
    {
        get => _muteMusic;
        set => SetMuteMusic(value);
    }

    public bool MuteSound
    {
        get => _muteSound;
        set => SetMuteSound(value);
    }

    public bool DisablePushNotifications
    {
        get => _disablePushNotifications;
        set => SetDisablePushNotification(value);
    }

    /// <summary>Sets what "save the game now" does (the save system's save).</summary>
    public void SetSaveAction(Action? save) => _save = save;

    /// <summary>Reads the stored preferences (a key that is not there keeps its default) and stores every later change.</summary>
    public void Attach(SettingsStore store, Action? save)
    {
        _store = store;
        _save = save;
        _muteMusic = store.GetInt(MUTE_MUSIC_KEY, _muteMusic ? 1 : 0) != 0;
        _muteSound = store.GetInt(MUTE_SOUND_KEY, _muteSound ? 1 : 0) != 0;
        _disablePushNotifications = store.GetInt(DISABLE_PUSH_KEY, _disablePushNotifications ? 1 : 0) != 0;
        SoundChangedEvent?.Invoke();
    }

    public void SetMuteMusic(bool value)
    {
        _muteMusic = value;
        _store?.SetInt(MUTE_MUSIC_KEY, value ? 1 : 0);
        _save?.Invoke();
        SoundChangedEvent?.Invoke();
    }

    public void SetMuteSound(bool value)
    {
        _muteSound = value;
        _store?.SetInt(MUTE_SOUND_KEY, value ? 1 : 0);
        _save?.Invoke();
        SoundChangedEvent?.Invoke();
    }

    public void SetDisablePushNotification(bool value)
    {
        _disablePushNotifications = value;
        _store?.SetInt(DISABLE_PUSH_KEY, value ? 1 : 0);
        _save?.Invoke();
        NotificationsEvent?.Invoke();
    }

    /// <summary>Copies the three preferences from <paramref name="source"/> (no save, no notification).</summary>
    public void CopyFrom(GameSettings source)
    {
        _muteMusic = source._muteMusic;
        _muteSound = source._muteSound;
        _disablePushNotifications = source._disablePushNotifications;
    }

    /// <summary>Nothing to do: the preferences are not part of the stored game.</summary>
    public void Save()
    {
    }
}
