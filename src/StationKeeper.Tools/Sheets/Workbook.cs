namespace StationKeeper.Tools.Sheets;

/// <summary>Every sheet of one spreadsheet, in the order they were read.</summary>
public sealed class Workbook
{
    public Workbook(string name) => Name = name;

    public string Name { get; }
    public List<DataTable> Tables { get; } = new();

    public DataTable? GetTable(string name)
    {
        foreach (var t in Tables)
            if (t.Name == name) return t;
        return null;
    }
}
