namespace StationKeeper.Tools.Balance;

/// <summary>One sheet to write: its title, header and rows of cell texts.</summary>
public sealed class Sheet
{
    public Sheet(string title, IEnumerable<string> header)
    {
        Title = title;
        Rows.Add(header.ToArray());
    }

    public string Title { get; }

    /// <summary>The header first, then the data rows.</summary>
    public List<string?[]> Rows { get; } = new();
}
