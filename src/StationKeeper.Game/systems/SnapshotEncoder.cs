using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Writes a snapshot as the same UTF-8 text <see cref="Snapshot.Encode"/> gives, into buffers it keeps
/// from one save to the next, so that the save every few seconds does not build the text of each record
/// as a string first. The text stays valid until the next <see cref="Encode"/>.
/// </summary>
public sealed class SnapshotEncoder
{
    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Encoder = Snapshot.JsonOptions.Encoder,
        SkipValidation = true,
    };

    private readonly ArrayBufferWriter<byte> _text = new(16 * 1024);
    private readonly ArrayBufferWriter<byte> _record = new(8 * 1024);
    private readonly Utf8JsonWriter _textWriter;
    private readonly Utf8JsonWriter _recordWriter;

    public SnapshotEncoder()
    {
        _textWriter = new Utf8JsonWriter(_text, _writerOptions);
        _recordWriter = new Utf8JsonWriter(_record, _writerOptions);
    }

    /// <summary>
    /// Writes and reads back an empty snapshot, so the JSON writers and readers of every record are built (a few
    /// tens of milliseconds, once per process) before the first real save or load needs them; for a worker
    /// thread at start-up. Touches nothing of any game.
    /// </summary>
    public static void WarmUp()
    {
        var text = new SnapshotEncoder().Encode(new Snapshot());
        Snapshot.Decode(System.Text.Encoding.UTF8.GetString(text));
    }

    /// <summary>The snapshot's text: members PoliceSystemData, then each record's own text as a string.</summary>
    public ReadOnlySpan<byte> Encode(Snapshot snapshot)
    {
        _text.ResetWrittenCount();
        _textWriter.Reset(_text);
        _textWriter.WriteStartObject();
        _textWriter.WritePropertyName(nameof(Snapshot.PoliceSystemData));
        JsonSerializer.Serialize(_textWriter, snapshot.PoliceSystemData, Snapshot.Records.PoliceSystemData);
        WriteRecord("_gameDataStr", snapshot.GameData, Snapshot.Records.GameData);
        WriteRecord("_pointsDataStr", snapshot.PointsData, Snapshot.Records.PointsData);
        WriteRecord("_flagsDataStr", snapshot.FlagData, Snapshot.Records.FlagData);
        WriteRecord("_aiPolicemanData", snapshot.PoliceSystemData, Snapshot.Records.PoliceSystemData);
        WriteRecord("_upgradePlayerData", snapshot.UpgradePlayerData, Snapshot.Records.UpgradePlayerData);
        _textWriter.WriteEndObject();
        _textWriter.Flush();
        return _text.WrittenSpan;
    }

    private void WriteRecord<T>(string member, T record, JsonTypeInfo<T> writer)
    {
        _record.ResetWrittenCount();
        _recordWriter.Reset(_record);
        JsonSerializer.Serialize(_recordWriter, record, writer);
        _recordWriter.Flush();
        _textWriter.WriteString(member, _record.WrittenSpan);
    }
}
