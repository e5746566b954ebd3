namespace StationKeeper.Tools.Sheets;

/// <summary>One cell of a sheet row: its position and its text as read.</summary>
public sealed class DataCell
{
    public DataCell(DataRow row, int index, string? rawData)
    {
        Row = row;
        Index = index;
        RawData = rawData;
    }

    public int Index { get; internal set; }
    public DataRow Row { get; }
    public string? RawData { get; }

    public bool IsBlank => string.IsNullOrEmpty(RawData);

    /// <summary>A cell whose text begins with "#": a designer's note, dropped with its row or column.</summary>
    public bool IsComment => RawData is not null && RawData.StartsWith('#');

    public string StringValue => RawData ?? "";

    public override string ToString() => Row.ToString().Replace(")", $":{Index})", StringComparison.Ordinal);
}
