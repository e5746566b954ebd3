using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Engine.Storage;

/// <summary>
/// The stored settings: text and integer values by key, kept in one file <c>settings.json</c> (a JSON object
/// of keys to strings or integers) in the save folder. Changes live in memory until <see cref="Flush"/>,
/// which writes only when something changed, and writes atomically: a temporary file in the same folder,
/// flushed to disk, then renamed over the file, the previous copy kept as <c>settings.json.bak</c>.
/// A file that cannot be read (bad JSON or UTF-8, too large, a folder or a device in its place) is moved
/// aside (<c>…corrupt-&lt;time&gt;</c>), never deleted, and the backup copy is used instead. Main thread only.
/// </summary>
public sealed class SettingsStore
{
    public const string FILE_NAME = "settings.json";
    public const string BACKUP_SUFFIX = ".bak";
    public const string TEMP_SUFFIX = ".tmp";
    public const string CORRUPT_SUFFIX = ".corrupt-";

    /// <summary>The largest settings file read; a bigger one is unreadable (a real one holds a few kilobytes).</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _text = new();
    private Utf8JsonWriter? _writer;
    private bool _failing;

    /// <summary>Opens the store in <paramref name="directory"/> (the <c>--save-dir</c> folder), or in <see cref="DefaultDirectory"/>.</summary>
    public SettingsStore(string? directory = null)
    {
        Directory = string.IsNullOrEmpty(directory) ? DefaultDirectory : Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FILE_NAME);
        Load();
    }

    /// <summary>The user's local application data folder, StationKeeper.</summary>
    public static string DefaultDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "StationKeeper");

    public string Directory { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + BACKUP_SUFFIX;
    public string TempPath => FilePath + TEMP_SUFFIX;

    /// <summary>True when there are changes not yet flushed.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    /// <summary>How many times this store has written its file.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The text stored under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or stored as an integer.</summary>
    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var text) ? text : defaultValue;

    /// <summary>The text stored under <paramref name="key"/>; false when missing or stored as an integer.</summary>
    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        value = null;
        if (!_values.TryGetValue(key, out var v)) return false;
        if (v.Text is null && v.Utf8 is not null)
        {
            // A text stored as UTF-8 becomes a string only when someone reads it (kept until it changes).
            v = v with { Text = Encoding.UTF8.GetString(v.Utf8, 0, v.Number) };
            _values[key] = v;
        }
        value = v.Text;
        return value is not null;
    }

    /// <summary>The integer stored under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or stored as text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Text is null && v.Utf8 is null ? v.Number : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new StoredValue(value, 0));
    }

    /// <summary>
    /// Stores the UTF-8 text <paramref name="utf8"/> under <paramref name="key"/>, as <see cref="SetString"/> would store
    /// its string (the same file), in a buffer kept from one call to the next: a large text set again and again (the
    /// game's snapshot) makes no string.
    /// </summary>
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        var buffer = _values.TryGetValue(key, out var old) && old.Utf8 is { } kept && kept.Length >= utf8.Length ? kept : new byte[utf8.Length];
        utf8.CopyTo(buffer);
        _values[key] = new StoredValue(null, utf8.Length, buffer);
        IsDirty = true;
    }

    /// <summary>Whether <paramref name="key"/> holds exactly the UTF-8 text <paramref name="utf8"/> given to <see cref="SetUtf8String"/>.</summary>
    public bool HoldsUtf8String(string key, ReadOnlySpan<byte> utf8) =>
        _values.TryGetValue(key, out var v) && v.Utf8 is not null && v.Utf8.AsSpan(0, v.Number).SequenceEqual(utf8);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, new StoredValue(null, value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Same as <see cref="Flush"/>.</summary>
    public bool Save() => Flush();

    /// <summary>
    /// Writes the values to disk when something changed since the last write; true when it wrote. A failed
    /// write is logged, the values stay in memory and the next flush tries again.
    /// </summary>
    public bool Flush()
    {
        if (!IsDirty) return false;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // The text is built in buffers kept from one write to the next and goes to the file unbuffered.
            _text.ResetWrittenCount();
            if (_writer is null) _writer = new Utf8JsonWriter(_text, _writerOptions);
            else _writer.Reset(_text);
            Write(_writer);
            _writer.Flush();
            if (_text.WrittenCount > MAX_FILE_BYTES)
            {
                // A file this big could not be read back: the last good file stays in charge.
                Log.Error($"Stored settings were not written to {FilePath}: {_text.WrittenCount} bytes is more than {MAX_FILE_BYTES}.");
                return false;
            }
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(_text.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            IsDirty = false;
            WriteCount++;
            if (_failing) Log.Warning($"Stored settings are written to {FilePath} again.");
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once while the writes keep failing (a full disk), not at every autosave.
            if (!_failing) Log.Error($"Stored settings could not be written to {FilePath}: {e.Message}");
            _failing = true;
            return false;
        }
    }

    private void Set(string key, StoredValue value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            if (value.Text is not null) writer.WriteString(key, value.Text);
            else if (value.Utf8 is not null) writer.WriteString(key, value.Utf8.AsSpan(0, value.Number));
            else writer.WriteNumber(key, value.Number);
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        // A folder where the backup goes would make every write fail: it is moved aside like a bad file.
        if (System.IO.Directory.Exists(BackupPath)) MoveAside(BackupPath, "a folder stands where the file should be");
        if (TryRead(FilePath, out var problem)) return;
        if (problem is not null) MoveAside(FilePath, problem);

        if (TryRead(BackupPath, out var backupProblem))
        {
            Log.Warning($"Stored settings restored from the backup copy {BackupPath}.");
            // There is no good main file now: the next flush writes one.
            IsDirty = true;
            return;
        }
        if (backupProblem is not null)
        {
            MoveAside(BackupPath, backupProblem);
            Log.Warning("Stored settings could not be read; starting with empty settings.");
        }
    }

    /// <summary>
    /// Reads <paramref name="path"/> into the values. False with a null <paramref name="problem"/> when the file
    /// does not exist, with the reason when it exists but cannot be used (the values are then left empty).
    /// Never throws on what the file holds: a folder or a device in its place, a file above
    /// <see cref="MAX_FILE_BYTES"/>, text that is not valid UTF-8 or JSON are each a reason.
    /// </summary>
    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        _values.Clear();
        ReadOnlyMemory<byte> bytes;
        try
        {
            if (System.IO.Directory.Exists(path))
            {
                problem = "a folder stands where the file should be";
                return false;
            }
            if (!File.Exists(path)) return false;
            if (!TryReadCapped(path, out bytes))
            {
                problem = $"the file is larger than {MAX_FILE_BYTES} bytes";
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file is not a JSON object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var value = property.Value;
                if (value.ValueKind == JsonValueKind.String) _values[property.Name] = new StoredValue(value.GetString()!, 0);
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) _values[property.Name] = new StoredValue(null, number);
                else
                {
                    problem = $"the value of \"{property.Name}\" is neither text nor a whole number";
                    _values.Clear();
                    return false;
                }
            }
            return true;
        }
        // Bad UTF-8 or a lone surrogate escape only shows when a name or a text is read out (InvalidOperationException).
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            _values.Clear();
            return false;
        }
    }

    /// <summary>
    /// The file's bytes, reading no more than <see cref="MAX_FILE_BYTES"/> (a device such as /dev/zero never
    /// ends); false when there is more.
    /// </summary>
    private static bool TryReadCapped(string path, out ReadOnlyMemory<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        var buffer = new byte[stream.CanSeek ? (int)Math.Min(stream.Length + 1, MAX_FILE_BYTES + 1L) : 64 * 1024];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > MAX_FILE_BYTES) break;
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, MAX_FILE_BYTES + 1L));
            }
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        bytes = buffer.AsMemory(0, length);
        return length <= MAX_FILE_BYTES;
    }

    private static void MoveAside(string path, string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + CORRUPT_SUFFIX + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = path + CORRUPT_SUFFIX + stamp + "-" + n;
        try
        {
            if (System.IO.Directory.Exists(path) && !IsLink(path)) System.IO.Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning($"Stored settings {path} could not be read ({problem}); kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stored settings {path} could not be read ({problem}) nor moved aside ({e.Message}).");
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    // A text (Text), an integer (Number), or a UTF-8 text (Utf8, its first Number bytes; Text once it has been read).
    private readonly record struct StoredValue(string? Text, int Number, byte[]? Utf8 = null);
}
