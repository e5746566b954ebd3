using System.Buffers;
using System.Text.Json;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The analytics log as JSON Lines: one object a line with "ts" (UTC, ISO 8601), "sdk", "call", "name"
/// and "params", written and flushed at once. When the file would pass its size limit it is moved to
/// "analytics.1.jsonl" (replacing the one before) and a new one begun, so the log never grows without
/// bound. A file that cannot be written is reported once as a warning; the game goes on.
/// </summary>
public sealed class AnalyticsLogFile : IAnalyticsLog
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string ROTATED_FILE_NAME = "analytics.1.jsonl";
    public const long DEFAULT_MAX_BYTES = 4L * 1024 * 1024;

    private static readonly byte[] _newLine = [(byte)'\n'];

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _json;
    private readonly Func<DateTime> _utcNow;
    private long _length = -1;
    private bool _warned;

    /// <param name="directory">The save folder.</param>
    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="utcNow">The clock for "ts" (the system clock when null).</param>
    public AnalyticsLogFile(string directory, long maxBytes = DEFAULT_MAX_BYTES, Func<DateTime>? utcNow = null)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), "The analytics log needs a positive size limit.");
        FilePath = Path.Combine(directory, FILE_NAME);
        RotatedPath = Path.Combine(directory, ROTATED_FILE_NAME);
        MaxBytes = maxBytes;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = false });
    }

    public string FilePath { get; }
    public string RotatedPath { get; }
    public long MaxBytes { get; }

    public void Write(string sdk, string call, string? name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("ts", _utcNow().ToUniversalTime());
        _json.WriteString("sdk", sdk);
        _json.WriteString("call", call);
        if (name is null) _json.WriteNull("name");
        else _json.WriteString("name", name);
        _json.WriteStartObject("params");
        for (var i = 0; i < parameters.Count; i++) WriteValue(parameters[i].Key, parameters[i].Value);
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        Append(_buffer.WrittenSpan);
    }

    /// <summary>Every line is on disk as soon as it is written; nothing is held back.</summary>
    public void Flush()
    {
    }

    private void WriteValue(string key, object? value)
    {
        switch (value)
        {
            case null: _json.WriteNull(key); break;
            case string s: _json.WriteString(key, s); break;
            case bool b: _json.WriteBoolean(key, b); break;
            case int i: _json.WriteNumber(key, i); break;
            case long l: _json.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): _json.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): _json.WriteNumber(key, d); break;
            case Enum e: _json.WriteString(key, e.ToString()); break;
            case IFormattable f: _json.WriteString(key, f.ToString(null, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: _json.WriteString(key, value.ToString()); break;
        }
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            if (_length < 0)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                _length = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            }
            if (_length > 0 && _length + line.Length + 1 > MaxBytes)
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
                _length = 0;
            }
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, 1, FileOptions.None))
            {
                stream.Write(line);
                stream.Write(_newLine);
            }
            _length += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _length = -1;
            if (_warned) return;
            _warned = true;
            Log.Warning($"The analytics log '{FilePath}' cannot be written: {e.Message}");
        }
    }
}
