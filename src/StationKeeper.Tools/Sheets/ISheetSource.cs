namespace StationKeeper.Tools.Sheets;

/// <summary>
/// Where balance sheets come from: a spreadsheet's sheets by title, each as rows of cell texts. The
/// game's tools read a local folder (<see cref="FolderSheetSource"/>); a source that needs credentials
/// takes the path of its credentials file from a setting and never logs what the file holds.
/// </summary>
public interface ISheetSource
{
    /// <summary>The spreadsheet's name.</summary>
    string Name { get; }

    IReadOnlyList<string> ListSheets();

    IReadOnlyList<IReadOnlyList<string>> ReadSheet(string title);
}
