using System.Globalization;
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

    /// <summary>A snapshot with a value that had to be reset is kept, as it was, as "snapshot.invalid-&lt;time&gt;.json".</summary>
    public const string INVALID_PREFIX = KEY + ".invalid-";

    /// <summary>A game with progress but no tutorial save point is kept as "snapshot.discarded-&lt;time&gt;.json" before it starts over.</summary>
    public const string DISCARDED_PREFIX = KEY + ".discarded-";

    private readonly float _autosaveDelay = 3f;

    /// <summary>The least wall-clock time between two autosave writes.</summary>
    public static readonly TimeSpan MIN_WRITE_INTERVAL = TimeSpan.FromSeconds(1);

    private TimeSpan? _lastWrite;

    [Inject] private ProjectSettings _projectSettings = null!;
    [Inject] private GameParamFactory _paramFactory = null!;
    [Inject] private GameProgressFactory _progressFactory = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private SettingsStore _store = null!;
    [Inject] private PointsFactory _pointsFactory = null!;
    [Inject] private AIPoliceSystem _aiPoliceSystem = null!;
    [Inject] private UpgradePlayerSystem _upgradePlayerSystem = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private Prefabs _prefabs = null!;
    [Inject] private GameSettings _gameSettings = null!;

    private readonly SnapshotEncoder _encoder = new();
    private Snapshot? _snapshot;
    private GameProgress? _autosave;
    private readonly SnapshotValidator _validator = new();
    private bool _invalidKept;

    /// <summary>The working snapshot (refreshed on every save).</summary>
    public Snapshot? Snapshot => _snapshot;

    /// <summary>How many snapshots this run has taken (each autosave takes one; not each is written at once).</summary>
    public int SaveCount { get; private set; }

    /// <summary>The file the last unreadable snapshot text was kept in, or none.</summary>
    public string? LastUnreadableCopy { get; private set; }

    /// <summary>The file the last kept snapshot text (unreadable, invalid or discarded) went to, or none.</summary>
    public string? LastKeptCopy { get; private set; }

    /// <summary>How many stored values the load reset to their defaults.</summary>
    public int ResetValueCount => _validator.ResetCount;

    public void Init()
    {
        _snapshot = new Snapshot();
        _autosave = _progressFactory.CreateProgress(this, GameParamType.Timer, _autosaveDelay, looped: true, updatable: true, saved: false);
        _autosave.CompletedEvent -= Autosave;
        _autosave.CompletedEvent += Autosave;
        _autosave.Reset();
        // A changed preference saves the game at once.
        _gameSettings.Attach(_store, Save);
    }

    /// <summary>Takes the snapshot and writes it to disk now.</summary>
    public void Save() => Save(flush: true);

    /// <summary>
    /// The autosave: the snapshot is taken every time, but while game time runs faster than real time it goes
    /// to disk at most once per <see cref="MIN_WRITE_INTERVAL"/> of wall-clock time (the next autosave or the
    /// save on the way out writes what is pending), so a crash loses no more wall-clock play than at 1×.
    /// </summary>
    public void Autosave()
    {
        var now = WallClock();
        var due = _lastWrite is not { } last || now - last >= MIN_WRITE_INTERVAL || now < last;
        Save(flush: due);
    }

    /// <summary>The wall clock the autosave paces its writes by (a test may set its own).</summary>
    public Func<TimeSpan> WallClock { get; set; } = static () => _wall.Elapsed;

    private static readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();

    private void Save(bool flush)
    {
        SaveData();
        if (flush) Write();
        SaveCount++;
    }

    /// <summary>
    /// Writes the working snapshot. Its text is made only here: the snapshots a fast run takes between two writes
    /// are never encoded. Nothing changed since the last write (and the stored text is still that one): nothing to write.
    /// </summary>
    private void Write()
    {
        var text = _encoder.Encode(_snapshot!);
        // Stored as the encoder's bytes (no string of the whole text), and only when it is not what the store holds.
        if (!_store.HoldsUtf8String(KEY, text)) _store.SetUtf8String(KEY, text);
        _store.Flush();
        _lastWrite = WallClock();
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
            var snapshot = Snapshot.Decode(text);
            _validator.CheckFirstPhase(snapshot, _balance.DefaultBalance, IsGameSystemKind, LevelExists);
            if (LoadData(snapshot, text) && _validator.ResetCount > 0) KeepInvalid(text);
        }
        catch (Exception e)
        {
            OnUnreadable(text, e);
        }
    }

    public void LoadData(Snapshot snapshot) => LoadData(snapshot, null);

    /// <summary>Restores flags and game parameters; false when the game had not reached a tutorial save point and starts over.</summary>
    private bool LoadData(Snapshot snapshot, string? text)
    {
        foreach (var flag in snapshot.FlagData.Flags) _flags.Set(flag, true);

        if (!HasTutorialSavePoint())
        {
            // A game that never reached the first tutorial save point starts over; what it had is kept in a file.
            if (text is not null && HasProgress(snapshot)) LastKeptCopy = KeepAside(text, DISCARDED_PREFIX);
            _flags.Clear();
            DeleteSave();
            return false;
        }

        foreach (var record in snapshot.GameData.Params)
        {
            if (record is null) continue;
            _paramFactory.GetParam<GameSystem>(record.Type)?.SetValue(record.Value, true);
        }
        return true;
    }

    /// <summary>Second phase, right after the level's stations are registered: stations, staff upgrades, player upgrades.</summary>
    public void LoadPointsData()
    {
        if (!TryGetStoredText(out var text)) return;
        try
        {
            var snapshot = Snapshot.Decode(text);
            var resetBefore = _validator.ResetCount;
            _validator.CheckSecondPhase(snapshot, _pointsFactory, _balance.DefaultBalance);
            foreach (var record in snapshot.PointsData.Points)
            {
                if (record is null) continue;
                _pointsFactory.GetPoint(record.Id, record.Type, record.Region)?.LoadSave(record);
            }
            _aiPoliceSystem.LoadSave(snapshot.PoliceSystemData.UpgradableParams);
            _upgradePlayerSystem.LoadSave(snapshot.UpgradePlayerData.UpgradableParams);
            CheckStayPointCount(GameParamType.StayPointCount, _validator.StayPointCountReset);
            CheckStayPointCount(GameParamType.StayPointCountExpand, _validator.StayPointCountExpandReset);
            // The first phase kept the text already when it reset something.
            if (_validator.ResetCount > resetBefore && resetBefore == 0) KeepInvalid(text);
        }
        catch (Exception e)
        {
            OnUnreadable(text, e);
        }
    }

    /// <summary>A stay count that was unusable, or above what the level's cells give, becomes what the bought cells give.</summary>
    private void CheckStayPointCount(GameParamType type, bool resetInFirstPhase)
    {
        if (_paramFactory.GetParam<GameSystem>(type) is not { } param) return;
        var (fromBoughtCells, most) = SnapshotValidator.StayPointRange(_pointsFactory, _balance.DefaultBalance, type);
        if (resetInFirstPhase || !_validator.CheckStayPointCount(type, param.Value, most)) param.SetValue(fromBoughtCells, true);
    }

    private bool IsGameSystemKind(GameParamType type) => _paramFactory.GetParam<GameSystem>(type) is not null;

    private bool LevelExists(int id) => _prefabs.HasPrefab<LevelView>(l => l.Id == id);

    /// <summary>Money other than the start money, premium money, a station bought or paid into, or an upgrade.</summary>
    private bool HasProgress(Snapshot snapshot)
    {
        foreach (var record in snapshot.GameData.Params)
        {
            if (record is null) continue;
            if (record.Type == GameParamType.Soft && record.Value != _balance.DefaultBalance.StartSoft) return true;
            if (record.Type == GameParamType.Hard && record.Value != 0f) return true;
        }
        foreach (var point in snapshot.PointsData.Points)
            // Stations a level starts with are bought at level 0; a purchase raises the level.
            if (point is not null && (point.IsBought && point.Level > 0 || point.RemainingMoney != 0)) return true;
        return snapshot.PoliceSystemData.UpgradableParams.Count > 0 || snapshot.UpgradePlayerData.UpgradableParams.Count > 0;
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
        // A number stored under the key is no snapshot, but it is what the file held: it is kept as its text.
        text = _store.TryGetString(KEY, out var stored) ? stored : _store.GetInt(KEY).ToString(CultureInfo.InvariantCulture);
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
        LastUnreadableCopy = KeepAside(text, UNREADABLE_PREFIX);
        LastKeptCopy = LastUnreadableCopy;
        DeleteSave();
    }

    /// <summary>Keeps the stored text as it was before any value of it was reset (once a run).</summary>
    private void KeepInvalid(string text)
    {
        if (_invalidKept) return;
        _invalidKept = true;
        LastKeptCopy = KeepAside(text, INVALID_PREFIX);
    }

    /// <summary>
    /// Writes the text to a new file "&lt;prefix&gt;&lt;time&gt;.json" beside the settings file (temporary file, flushed,
    /// renamed); the file's name, or none when there was nothing to keep or it could not be written.
    /// </summary>
    private string? KeepAside(string text, string prefix)
    {
        if (text.Length == 0) return null;
        try
        {
            Directory.CreateDirectory(_store.Directory);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(_store.Directory, prefix + stamp + ".json");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(_store.Directory, $"{prefix}{stamp}-{n}.json");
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
            Log.Error($"The saved game could not be kept beside {_store.FilePath}: {e.Message}");
            return null;
        }
    }
}
