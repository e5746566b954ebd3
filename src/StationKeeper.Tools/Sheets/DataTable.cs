/*
 * Holds a sheet's rows in order; AddRow and RemoveRowAt set each row's Index to its place in the
 * list, while its Line still points into the source file.
 */
namespace StationKeeper.Tools.Sheets;

/// <summary>One sheet: a header row followed by data rows.</summary>
public sealed class DataTable
{
    private readonly List<DataRow> _rows = new();

    public DataTable(string name) => Name = name;

    public string Name { get; }
    public Workbook? Workbook { get; internal set; }
    public IReadOnlyList<DataRow> Rows => _rows;
    public int RowsCount => _rows.Count;

    public DataRow? GetRow(int index) => index >= 0 && index < _rows.Count ? _rows[index] : null;

    public void AddRow(DataRow row)
    {
        row.Index = _rows.Count;
        row.Table = this;
        _rows.Add(row);
    }

    internal void RemoveRowAt(int index)
    {
        _rows.RemoveAt(index);
        // Rows before the gap keep their places, so renumbering starts at the removed index.
        for (var i = index; i < _rows.Count; i++) _rows[i].Index = i;
    }
}
