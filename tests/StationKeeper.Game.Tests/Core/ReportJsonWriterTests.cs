/*
 * Holds ReportJsonWriter to the output of System.Text.Json by giving both the same object tree and
 * comparing bytes. Trees supplies small trees for single cases, and one test plays a game and
 * compares its whole report file. The other tests cover refusal: a value of an unsupported class
 * must throw, and a failed write must leave an existing file as it was.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

/// <summary>The report's own writer must give the very bytes the general serializer gives for the same tree.</summary>
public sealed class ReportJsonWriterTests
{
    /// <summary>
    /// Only indentation differs from the serializer's defaults, so escaping, number format and the
    /// writing of nulls are the default ones.
    /// </summary>
    private static readonly JsonSerializerOptions INDENTED = new() { WriteIndented = true };

    /// <summary>
    /// Without a converter the serializer writes an enum value as its number but an enum key as its
    /// name. The key (Kind)7 has no name and is written as "7".
    /// </summary>
    private enum Kind { None, Some }

    /// <summary>
    /// Stands for any class the writer has no case for; the serializer would read its properties by
    /// reflection.
    /// </summary>
    private sealed record Entry(string Name, int Count);

    /// <summary>
    /// Each row has a name for the failure message and a tree. The values are ones where a separate
    /// writer could easily differ: 0.1f must not be widened to a double's digits, -0f keeps its
    /// sign, 1.10m keeps its last zero, and a byte array becomes base64 text rather than a list of
    /// numbers.
    /// </summary>
    public static TheoryData<string, object?> Trees => new()
    {
        { "texts that need escaping", new Dictionary<string, object?> { ["quote\"and\\slash"] = "<b>&'é€😀\n\t\u0001", ["empty"] = "", ["été"] = "x" } },
        { "floats and doubles at their edges", new Dictionary<string, object?>
            {
                ["f"] = new List<object?> { 0.1f, 1e-7f, float.MaxValue, float.Epsilon, -0f, 16777217f, 3600f },
                ["d"] = new List<object?> { 0.1, 1e-300, double.MaxValue, -0.0, 1.0 / 3, 3600.0, 123456789.125 },
            } },
        { "whole numbers and booleans", new Dictionary<string, object?> { ["i"] = int.MinValue, ["l"] = long.MaxValue, ["t"] = true, ["n"] = null } },
        { "empty containers and nesting", new Dictionary<string, object?>
            {
                ["dict"] = new Dictionary<string, object?>(),
                ["list"] = new List<object?>(),
                ["deep"] = new List<object?> { new List<object?> { new Dictionary<string, object?> { ["a"] = new List<int> { 1, 2 } } }, null },
            } },
        { "sorted and typed dictionaries", new Dictionary<string, object?>
            {
                ["sorted"] = new SortedDictionary<string, int> { ["b"] = 2, ["a"] = 1 },
                ["sortedTree"] = new SortedDictionary<string, object?> { ["z"] = new Dictionary<string, object?> { ["w"] = 1 }, ["y"] = null },
                ["doubles"] = (IReadOnlyDictionary<string, double>)new Dictionary<string, double> { ["x"] = 1.5 },
                ["timeline"] = (IReadOnlyList<Dictionary<string, double>>)new List<Dictionary<string, double>> { new() { ["time"] = 10, ["soft"] = 12.5 } },
            } },
        { "collections, bytes, enumerations and other number types", new Dictionary<string, object?>
            {
                ["enum"] = Kind.Some,
                ["enumKeys"] = new Dictionary<Kind, int> { [Kind.Some] = 1, [(Kind)7] = 2 },
                ["longKeys"] = new SortedDictionary<long, object?> { [-5] = null, [1L << 40] = 1.5 },
                ["unsigned"] = new List<object?> { uint.MaxValue, ulong.MaxValue, (ushort)9, (byte)200, (sbyte)-3 },
                ["char"] = 'c',
                ["bytes"] = new byte[] { 1, 2, 3 },
                ["intKeys"] = new Dictionary<int, string> { [3] = "c" },
                ["emptyIntKeys"] = new Dictionary<int, string>(),
                ["set"] = new HashSet<string> { "s" },
                ["short"] = (short)7,
                ["decimal"] = 1.10m,
                ["array"] = new[] { "a", "b" },
            } },
        { "a bare value", 42.5 },
        { "a bare null", null },
    };

    /// <summary>
    /// Rows are compared byte by byte, so a difference in spacing, line breaks or the case of an
    /// escape fails as surely as a wrong value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Trees))]
    public void Writes_the_bytes_the_serializer_writes(string tree, object? value)
    {
        var bytes = new ArrayBufferWriter<byte>();
        ReportJsonWriter.Write(bytes, value);

        Assert.True(JsonSerializer.SerializeToUtf8Bytes(value, INDENTED).AsSpan().SequenceEqual(bytes.WrittenSpan),
            $"{tree}: {Encoding.UTF8.GetString(bytes.WrittenSpan)}");
    }

    [Fact]
    public void A_value_of_a_class_of_its_own_is_refused_rather_than_read_by_reflection()
    {
        var e = Assert.Throws<NotSupportedException>(() =>
            ReportJsonWriter.Write(new ArrayBufferWriter<byte>(), new Dictionary<string, object?> { ["record"] = new Entry("a", 2) }));
        // The message must name the class, so that whoever added the value to the report can find
        // it.
        Assert.Contains(nameof(Entry), e.Message);
    }

    [Fact]
    public void A_played_game_s_report_file_holds_the_bytes_the_serializer_writes_for_it()
    {
        // The guide plays for a while, then the bot: steps, regions, windows, stations and the timeline all have entries.
        using var game = new GameHarness(seed: 3);
        // These seconds pass before Autoplay starts, so the tutorial guide has time to leave its
        // own entries.
        game.StepSeconds(8f);
        Autoplay.Start(game.Session.Container);
        game.StepSeconds(25f);
        var path = Path.Combine(game.SaveDir, "reports", "report.json");

        game.Session.WriteReport(path);

        // The tree is built again after the file was written, with no step in between. Stepping
        // the game here would change the values and break the comparison.
        var expected = JsonSerializer.SerializeToUtf8Bytes(game.Session.ReportTree(), INDENTED);
        // Comparing text first gives a readable difference on failure. ReadAllText drops a byte
        // order mark, so the byte comparison below is still needed to catch one.
        Assert.Equal(Encoding.UTF8.GetString(expected), File.ReadAllText(path));
        Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(path)));
        game.AssertNoErrors();
    }

    [Fact]
    public void A_report_that_cannot_be_written_leaves_the_file_that_was_there()
    {
        var path = Path.Combine(Path.GetTempPath(), "sk-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(path, "earlier");

            // The valid entry comes before the NaN, which JSON cannot hold, so the failure arises
            // after the tree has begun to be written. ThrowsAny also accepts classes derived from
            // ArgumentException.
            Assert.ThrowsAny<ArgumentException>(() => ReportJsonWriter.WriteFile(path, new Dictionary<string, object?> { ["ok"] = 1, ["bad"] = double.NaN }));

            // The old content survives only if nothing touches the target file until the whole
            // tree has been written successfully.
            Assert.Equal("earlier", File.ReadAllText(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
