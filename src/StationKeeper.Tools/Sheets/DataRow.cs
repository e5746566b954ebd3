namespace StationKeeper.Tools.Sheets;

/// <summary>One row of a sheet: its cells in column order and the line of the file it came from.</summary>
public sealed class DataRow
{
    private readonly List<DataCell> _cells = new();

    public DataRow(int line = 0) => Line = line;

    public int Index { get; internal set; }
    public DataTable? Table { get; internal set; }

    /// <summary>The line of the sheet's file where the row starts (1 for the first line; 0 when not read from a file).</summary>
    public int Line { get; }

    public IReadOnlyList<DataCell> Cells => _cells;
    public int CellsCount => _cells.Count;

    public DataCell? GetCell(int index) => index >= 0 && index < _cells.Count ? _cells[index] : null;

    public DataCell AddCell(string? rawData)
    {
        var cell = new DataCell(this, _cells.Count, rawData);
        _cells.Add(cell);
        return cell;
    }

    /// <summary>Index of the first comment cell, or −1.</summary>
    public int GetCommentCellIndex()
    {
        for (var i = 0; i < _cells.Count; i++)
            if (_cells[i].IsComment) return i;
        return -1;
    }

    /// <summary>Removes the cell at <paramref name="index"/> when the row has one there; later cells move left.</summary>
    public void RemoveCellAt(int index)
    {
        if (index < 0 || index >= _cells.Count) return;
        _cells.RemoveAt(index);
        for (var i = index; i < _cells.Count; i++) _cells[i].Index = i;
    }

    public bool IsBlankRow
    {
        get
        {
            foreach (var c in _cells)
                if (!c.IsBlank) return false;
            return true;
        }
    }

    public override string ToString() => $"{Table?.Name}({Index})";
}
