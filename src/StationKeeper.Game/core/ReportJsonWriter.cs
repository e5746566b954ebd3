using System.Buffers;
using System.Collections;
using System.Text.Json;

namespace StationKeeper.Game.Core;

/// <summary>
/// Writes the run report's tree (string-keyed dictionaries, lists, numbers, strings, booleans and nulls) as
/// indented JSON straight into UTF-8 bytes, without building the serializer's metadata for each of the tree's
/// types or a string of the whole report. The bytes are the ones <see cref="JsonSerializer"/> writes for the
/// same tree with <c>WriteIndented</c>; a value of any other kind is handed to it, into the same writer.
/// </summary>
public static class ReportJsonWriter
{
    private static readonly JsonSerializerOptions OTHER_VALUES = new() { WriteIndented = true };
    private static readonly JsonWriterOptions INDENTED = new() { Indented = true };

    /// <summary>The report as indented JSON in UTF-8 (no byte order mark).</summary>
    public static void Write(IBufferWriter<byte> output, object? report)
    {
        using var writer = new Utf8JsonWriter(output, INDENTED);
        WriteValue(writer, report);
    }

    /// <summary>
    /// Writes the report to <paramref name="path"/>, making its folder when missing. The whole report is
    /// written in memory first, so a report that cannot be written leaves no half file behind.
    /// </summary>
    public static void WriteFile(string path, object? report)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = new ArrayBufferWriter<byte>(512 * 1024);
        Write(bytes, report);
        using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        file.Write(bytes.WrittenSpan);
    }

    /// <summary>
    /// Writes a small tree with every kind of value the report holds, so that the writer's code, and the sorted
    /// tables' code the report's blocks use, is loaded and compiled (several milliseconds, once per process) before
    /// the report at the end of a run needs it; for a worker thread while the game plays. Touches nothing of any game.
    /// </summary>
    public static void WarmUp()
    {
        Write(new ArrayBufferWriter<byte>(1024), WarmUpTree());
        // The guide's regions are kept by their number.
        foreach (var region in new SortedDictionary<int, Dictionary<string, object?>> { [1] = new() }) _ = region.Value;
    }

    private static Dictionary<string, object?> WarmUpTree() => new()
    {
        ["double"] = 1.5,
        ["int"] = 2,
        ["long"] = 3L,
        ["float"] = 1.25f,
        ["string"] = "text",
        ["bool"] = true,
        ["null"] = null,
        ["list"] = new List<string> { "text" },
        ["sorted"] = new SortedDictionary<string, int>(new Dictionary<string, int> { ["key"] = 1 }),
        ["sortedTree"] = new SortedDictionary<string, object?> { ["key"] = new Dictionary<string, object?> { ["key"] = 1 } },
        ["samples"] = new List<Dictionary<string, double>> { new() { ["key"] = 10 } },
        ["counts"] = new Dictionary<string, int> { ["key"] = 1 },
    };

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f: writer.WriteNumberValue(f); break;
            case double d: writer.WriteNumberValue(d); break;
            case IDictionary dictionary when HasOnlyStringKeys(dictionary): WriteObject(writer, dictionary); break;
            // The serializer writes bytes as base64 text.
            case IList list and not byte[]: WriteArray(writer, list); break;
            default: JsonSerializer.Serialize(writer, value, value.GetType(), OTHER_VALUES); break;
        }
    }

    private static bool HasOnlyStringKeys(IDictionary dictionary)
    {
        foreach (var key in dictionary.Keys)
            if (key is not string) return false;
        return true;
    }

    private static void WriteObject(Utf8JsonWriter writer, IDictionary dictionary)
    {
        writer.WriteStartObject();
        var entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
        {
            writer.WritePropertyName((string)entries.Key);
            WriteValue(writer, entries.Value);
        }
        writer.WriteEndObject();
    }

    private static void WriteArray(Utf8JsonWriter writer, IList list)
    {
        writer.WriteStartArray();
        for (var i = 0; i < list.Count; i++) WriteValue(writer, list[i]);
        writer.WriteEndArray();
    }
}
