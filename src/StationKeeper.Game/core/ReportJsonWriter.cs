using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace StationKeeper.Game.Core;

/// <summary>
/// Writes the run report's tree (string-keyed dictionaries, lists, numbers, strings, booleans and nulls) as
/// indented JSON straight into UTF-8 bytes, without building the serializer's metadata for each of the tree's
/// types or a string of the whole report. The bytes are the ones <see cref="JsonSerializer"/> writes for the
/// same tree with <c>WriteIndented</c>. Other collections (sets, arrays, dictionaries keyed by numbers or
/// enumerations), bytes, enumerations and the other number types are written as the serializer writes them too;
/// a value of any other kind (a class of its own) is refused, since writing it would mean reading its members by
/// reflection, which the natively compiled program cannot do.
/// </summary>
public static class ReportJsonWriter
{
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
            case IDictionary dictionary: WriteObject(writer, dictionary); break;
            // The serializer writes bytes as base64 text.
            case byte[] bytes: writer.WriteBase64StringValue(bytes); break;
            case IList list: WriteArray(writer, list); break;
            case IEnumerable items: WriteItems(writer, items); break;
            case Enum e: WriteEnum(writer, e); break;
            case decimal m: writer.WriteNumberValue(m); break;
            case char c: writer.WriteStringValue(c.ToString()); break;
            case uint or ulong: writer.WriteNumberValue(System.Convert.ToUInt64(value, CultureInfo.InvariantCulture)); break;
            case short or ushort or byte or sbyte: writer.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            default: throw new NotSupportedException($"The report holds a {value.GetType().Name}, which it cannot write: give it as numbers, texts, lists or dictionaries.");
        }
    }

    // As the serializer: an enumeration is its number.
    private static void WriteEnum(Utf8JsonWriter writer, Enum value)
    {
        if (Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) == TypeCode.UInt64)
            writer.WriteNumberValue(System.Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else
            writer.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    private static void WriteObject(Utf8JsonWriter writer, IDictionary dictionary)
    {
        writer.WriteStartObject();
        var entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
        {
            writer.WritePropertyName(KeyName(entries.Key));
            WriteValue(writer, entries.Value);
        }
        writer.WriteEndObject();
    }

    // As the serializer writes a dictionary's keys: texts as they are, numbers in invariant form, enumerations by name.
    private static string KeyName(object key) => key switch
    {
        string s => s,
        Enum e => e.ToString(),
        IFormattable f when key is int or long or short or byte or uint or ulong or ushort or sbyte => f.ToString(null, CultureInfo.InvariantCulture),
        _ => throw new NotSupportedException($"The report holds a dictionary keyed by {key.GetType().Name}, which it cannot write."),
    };

    private static void WriteItems(Utf8JsonWriter writer, IEnumerable items)
    {
        writer.WriteStartArray();
        foreach (var item in items) WriteValue(writer, item);
        writer.WriteEndArray();
    }

    private static void WriteArray(Utf8JsonWriter writer, IList list)
    {
        writer.WriteStartArray();
        for (var i = 0; i < list.Count; i++) WriteValue(writer, list[i]);
        writer.WriteEndArray();
    }
}
