using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Game.Systems;

/// <summary>
/// The analytics log as JSON Lines: one object a line with "ts" (UTC, ISO 8601), "sdk", "call", "name"
/// and "params", written and flushed at once. When the file would pass its size limit it is moved to
/// "analytics.1.jsonl" (replacing the one before) and a new one begun, so the log never grows without
/// bound. A file that cannot be written is reported once as a warning; the game goes on.
/// </summary>
public sealed class AnalyticsLogFile : IAnalyticsLog, IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string ROTATED_FILE_NAME = "analytics.1.jsonl";
    public const long DEFAULT_MAX_BYTES = 4L * 1024 * 1024;

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _json;
    private readonly Func<DateTime> _utcNow;
    private SafeFileHandle? _file;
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

    public void Write(string sdk, string call, in AnalyticsField name, IReadOnlyList<AnalyticsField> parameters)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("ts", _utcNow().ToUniversalTime());
        _json.WriteString("sdk", sdk);
        _json.WriteString("call", call);
        WriteValue("name", name);
        _json.WriteStartObject("params");
        for (var i = 0; i < parameters.Count; i++) WriteValue(parameters[i].Key, parameters[i]);
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        Append(_buffer.WrittenSpan);
    }

    /// <summary>Every line is on disk as soon as it is written; nothing is held back.</summary>
    public void Flush()
    {
    }

    /// <summary>Lets go of the file (the end of the session).</summary>
    public void Dispose() => Close();

    private void WriteValue(string key, in AnalyticsField field)
    {
        switch (field.Kind)
        {
            case AnalyticsFieldKind.Integer: _json.WriteNumber(key, field.Integer); break;
            case AnalyticsFieldKind.DecimalText:
                Span<char> digits = stackalloc char[24];
                field.Integer.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
                _json.WriteString(key, digits[..n]);
                break;
            case AnalyticsFieldKind.Single: _json.WriteNumber(key, (float)field.Real); break;
            case AnalyticsFieldKind.Double: _json.WriteNumber(key, field.Real); break;
            case AnalyticsFieldKind.Boolean: _json.WriteBoolean(key, field.Integer != 0); break;
            case AnalyticsFieldKind.Chars: _json.WriteString(key, field.Chars); break;
            default:
                if (field.Text is null) _json.WriteNull(key);
                else _json.WriteString(key, field.Text);
                break;
        }
    }

    // The file stays open between lines (opening it for each line made a stream and a handle every time); each line
    // goes to the operating system in one write at the file's end, as it is now on disk.
    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                _file = File.OpenHandle(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            var length = RandomAccess.GetLength(_file);
            if (length > 0 && length + line.Length > MaxBytes)
            {
                Close();
                File.Move(FilePath, RotatedPath, overwrite: true);
                _file = File.OpenHandle(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                length = 0;
            }
            RandomAccess.Write(_file, line, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            if (_warned) return;
            _warned = true;
            Log.Warning($"The analytics log '{FilePath}' cannot be written: {e.Message}");
        }
    }

    private void Close()
    {
        _file?.Dispose();
        _file = null;
    }
}
