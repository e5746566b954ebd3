/*
 * Checks how RecordShape turns a record type into sheet columns and child sheets through
 * reflection and marker attributes. The nested types are fixtures that together cover plain
 * fields, skipped fields and types, fixed-width lists, nested objects and lists of records.
 * Columns are addressed by position, so the order of the fields in Record is part of what the
 * tests expect.
 */
using StationKeeper.Game.Config;
using StationKeeper.Tools.Balance;
using StationKeeper.Tools.Sheets;

namespace StationKeeper.Tools.Tests;

public sealed class RecordShapeTests
{
    [Serializable]
    public sealed class Inner
    {
        public float Speed;
        public bool On;
    }

    [SkipTable]
    [Serializable]
    public sealed class Hidden
    {
        public int X;
    }

    [Serializable]
    public sealed class Row
    {
        public int Id;
    }

    [Serializable]
    public sealed class Record
    {
        public string Name = "";
        [SkipTableValue] public int EditorOnly = 7;
        /// <summary>
        /// Gives three columns, Levels1 to Levels3. The true flag keeps a blank cell as a default
        /// element, where the false on Tags drops it.
        /// </summary>
        [RepetitiveTableValues(3, true)] public List<int> Levels = new();
        [RepetitiveTableValues(2, false)] public List<string> Tags = new();
        public Inner Inner = new();
        public Hidden Hidden = new();
        public List<Row> Rows = new();
        public List<Hidden> HiddenRows = new();
    }

    [Fact]
    public void Marked_fields_and_types_stay_out_and_repetitive_lists_take_their_columns()
    {
        var shape = RecordShape.Of(typeof(Record));
        // Inner is flattened into dotted columns, while Rows, a list of records, becomes a child
        // and adds no column.
        Assert.Equal(["Name", "Levels1", "Levels2", "Levels3", "Tags1", "Tags2", "Inner.Speed", "Inner.On"], shape.Columns.Select(c => c.Name));
        Assert.Equal(["Rows"], shape.Children.Select(c => c.Name));
    }

    [Fact]
    public void Repetitive_columns_fill_the_list_and_only_an_insert_default_list_keeps_blanks()
    {
        var shape = RecordShape.Of(typeof(Record));
        // Starts with four elements, one more than there are columns, to show that the imported
        // cells replace the old list and do not merge into it.
        var record = new Record { Levels = [9, 9, 9, 9] };
        string?[] cells = ["Cell", "1", "", "3", "", "b", "2,5", "TRUE"];
        for (var i = 0; i < cells.Length; i++) shape.Columns[i].Set(record, cells[i], shape.Columns[i].Name);

        Assert.Equal("Cell", record.Name);
        Assert.Equal([1, 0, 3], record.Levels);
        Assert.Equal(["b"], record.Tags);
        Assert.Equal(2.5f, record.Inner.Speed);
        Assert.True(record.Inner.On);
        Assert.Equal(7, record.EditorOnly);
        // Reading back normalises: the blank level became 0, "b" moved up from Tags2 to Tags1
        // because the blank before it was dropped, "2,5" became "2.5" and "TRUE" became "true".
        Assert.Equal(["Cell", "1", "0", "3", "b", "", "2.5", "true"], shape.Columns.Select(c => c.Get(record)));
    }

    [Fact]
    public void A_list_of_plain_values_without_a_column_count_cannot_be_exchanged()
    {
        var e = Assert.Throws<NotSupportedException>(() => RecordShape.Of(typeof(Unsized)));
        Assert.Contains("Unsized.Values", e.Message);
        // Column 1 is Levels1, which holds whole numbers, so "x" cannot be converted.
        Assert.Throws<SheetException>(() => RecordShape.Of(typeof(Record)).Columns[1].Set(new Record(), "x", "here"));
    }

    [Serializable]
    public sealed class Unsized
    {
        public List<float> Values = new();
    }
}
