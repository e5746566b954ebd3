namespace StationKeeper.Game.Config;

/// <summary>
/// The player's sound and notification preferences for this run. Changing one saves the game at once
/// (through the save hook given by whoever binds this record) and then notifies.
/// </summary>
[Serializable]
public sealed class GameSettings
{
    [NonSerialized] private Action? _save;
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

    public void SetMuteMusic(bool value)
    {
        _muteMusic = value;
        _save?.Invoke();
        SoundChangedEvent?.Invoke();
    }

    public void SetMuteSound(bool value)
    {
        _muteSound = value;
        _save?.Invoke();
        SoundChangedEvent?.Invoke();
    }

    public void SetDisablePushNotification(bool value)
    {
        _disablePushNotifications = value;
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
