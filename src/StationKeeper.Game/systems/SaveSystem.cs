using System.Buffers;
using System.Globalization;
using System.Text;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Storage;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Keeps the player's whole progress as one JSON text under the stored setting "snapshot": written every
/// 3 s of unpaused play, restored at start-up in two phases (flags and game parameters before the level
/// exists, stations and upgrades once its stations are registered). A stored text that cannot be read is
/// never lost: it is kept in a file beside the settings file before the game starts fresh.
/// </summary>
public sealed class SaveSystem : IGameProgress
{
    public const string KEY = "snapshot";
    public const string LOAD_ERROR = "(0004) Error. Load preview save. {0}";

    /// <summary>Unreadable snapshot texts are kept beside the settings file as "snapshot.unreadable-&lt;time&gt;.json".</summary>
    public const string UNREADABLE_PREFIX = KEY + ".unreadable-";

    private readonly float _autosaveDelay = 3f;

    [Inject] private ProjectSettings _projectSettings = null!;
    [Inject] private GameParamFactory _paramFactory = null!;
    [Inject] private GameProgressFactory _progressFactory = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private SettingsStore _store = null!;
    [Inject] private PointsFactory _pointsFactory = null!;
    [Inject] private AIPoliceSystem _aiPoliceSystem = null!;
    [Inject] private UpgradePlayerSystem _upgradePlayerSystem = null!;
    [Inject] private GameSettings _gameSettings = null!;

    private readonly SnapshotEncoder _encoder = new();
    private readonly ArrayBufferWriter<byte> _writtenBytes = new();
    private Snapshot? _snapshot;
    private string? _written;
    private GameProgress? _autosave;

    /// <summary>The working snapshot (refreshed on every save).</summary>
    public Snapshot? Snapshot => _snapshot;

    /// <summary>How many snapshots this run has written.</summary>
    public int SaveCount { get; private set; }

    /// <summary>The file the last unreadable snapshot text was kept in, or none.</summary>
    public string? LastUnreadableCopy { get; private set; }

    public void Init()
    {
        _snapshot = new Snapshot();
        _autosave = _progressFactory.CreateProgress(this, GameParamType.Timer, _autosaveDelay, looped: true, updatable: true, saved: false);
        _autosave.CompletedEvent -= Save;
        _autosave.CompletedEvent += Save;
        _autosave.Reset();
        // A changed preference saves the game at once.
        _gameSettings.Attach(_store, Save);
    }

    public void Save()
    {
        SaveData();
        var text = _encoder.Encode(_snapshot!);
        // Nothing changed since the last write (and the stored text is still that one): nothing to write.
        if (_written is null || !ReferenceEquals(_store.GetString(KEY), _written) || !text.SequenceEqual(_writtenBytes.WrittenSpan))
        {
            _written = Encoding.UTF8.GetString(text);
            _writtenBytes.ResetWrittenCount();
            _writtenBytes.Write(text);
            _store.SetString(KEY, _written);
        }
        _store.Flush();
        SaveCount++;
    }

    /// <summary>Refreshes the working snapshot from the systems that own the state.</summary>
    public void SaveData()
    {
        _snapshot ??= new Snapshot();
        FillGameData(_snapshot.GameData);
        FillPointsData(_snapshot.PointsData);
        var flags = _snapshot.FlagData.Flags;
        flags.Clear();
        flags.AddRange(_flags.GetAllFlags());
        _snapshot.PoliceSystemData.UpgradableParams = _aiPoliceSystem.UpgradableParams;
        _snapshot.UpgradePlayerData.UpgradableParams = _upgradePlayerSystem.UpgradableParams;
    }

    private void FillGameData(GameData data)
    {
        var saved = _paramFactory.GetSavedParams<GameSystem>();
        var list = data.Params;
        if (list.Count > saved.Count) list.RemoveRange(saved.Count, list.Count - saved.Count);
        for (var i = 0; i < saved.Count; i++)
        {
            if (i == list.Count) list.Add(new GameParamsData());
            list[i].Type = saved[i].Type;
            list[i].Value = saved[i].Value;
        }
    }

    private void FillPointsData(PointsData data)
    {
        var points = _pointsFactory.GetPoints();
        var list = data.Points;
        if (list.Count > points.Count) list.RemoveRange(points.Count, list.Count - points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            if (i == list.Count) list.Add(new PointData());
            var point = points[i];
            var record = list[i];
            record.Region = point.Region;
            record.Id = point.ID;
            record.Level = point.Level;
            record.IsBought = point.IsBought;
            record.Type = point.Type;
            record.RemainingMoney = point.GetRemainingMoney();
        }
    }

    /// <summary>First phase, before the level exists: flags and the game system's parameters.</summary>
    public void Load()
    {
        if (!TryGetStoredText(out var text)) return;
        try
        {
            LoadData(Snapshot.Decode(text));
        }
        catch (Exception e)
        {
            OnUnreadable(text, e);
        }
    }

    public void LoadData(Snapshot snapshot)
    {
        foreach (var flag in snapshot.FlagData.Flags) _flags.Set(flag, true);

        if (!HasTutorialSavePoint())
        {
            // A game that never reached the first tutorial save point starts over.
            _flags.Clear();
            DeleteSave();
            return;
        }

        foreach (var record in snapshot.GameData.Params)
        {
            if (record is null) continue;
            _paramFactory.GetParam<GameSystem>(record.Type)?.SetValue(record.Value, true);
        }
    }

    /// <summary>Second phase, right after the level's stations are registered: stations, staff upgrades, player upgrades.</summary>
    public void LoadPointsData()
    {
        if (!TryGetStoredText(out var text)) return;
        try
        {
            var snapshot = Snapshot.Decode(text);
            foreach (var record in snapshot.PointsData.Points)
            {
                if (record is null) continue;
                _pointsFactory.GetPoint(record.Id, record.Type, record.Region)?.LoadSave(record);
            }
            _aiPoliceSystem.LoadSave(snapshot.PoliceSystemData.UpgradableParams);
            _upgradePlayerSystem.LoadSave(snapshot.UpgradePlayerData.UpgradableParams);
        }
        catch (Exception e)
        {
            OnUnreadable(text, e);
        }
    }

    /// <summary>Deletes every stored key of the game and writes the empty settings.</summary>
    public void DeleteSave()
    {
        _store.DeleteAll();
        _store.Flush();
    }

    /// <summary>The stored text, when there is one to load; a set "clear saves" switch empties the storage instead.</summary>
    private bool TryGetStoredText(out string text)
    {
        text = "";
        if (!_store.HasKey(KEY)) return false;
        if (_projectSettings.ClearSaves)
        {
            DeleteSave();
            return false;
        }
        text = _store.GetString(KEY);
        return true;
    }

    private bool HasTutorialSavePoint()
    {
        if (_flags.Has(GameFlag.TutorialFinished)) return true;
        for (var flag = GameFlag.TutorialSaveStep1; flag <= GameFlag.TutorialSaveStep14; flag++)
            if (_flags.Has(flag)) return true;
        return false;
    }

    private void OnUnreadable(string text, Exception e)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, LOAD_ERROR, e.Message));
        LastUnreadableCopy = KeepUnreadable(text);
        DeleteSave();
    }

    /// <summary>Writes the text to a new file beside the settings file (temporary file, flushed, renamed); the file's name, or none when it could not be written.</summary>
    private string? KeepUnreadable(string text)
    {
        try
        {
            Directory.CreateDirectory(_store.Directory);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(_store.Directory, UNREADABLE_PREFIX + stamp + ".json");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(_store.Directory, $"{UNREADABLE_PREFIX}{stamp}-{n}.json");
            var temp = path + SettingsStore.TEMP_SUFFIX;
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new StreamWriter(stream, leaveOpen: true)) writer.Write(text);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable saved game could not be kept beside {_store.FilePath}: {e.Message}");
            return null;
        }
    }
}
