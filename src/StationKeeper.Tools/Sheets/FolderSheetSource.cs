/*
 * Serves sheets from local files: ListSheets takes titles from the file names SheetFolder finds,
 * and ReadSheet lists the folder again to match a title, then splits that file at tabs.
 */
namespace StationKeeper.Tools.Sheets;

/// <summary>A folder of tab-separated sheet files: each file is one sheet titled by its file name.</summary>
public sealed class FolderSheetSource : ISheetSource
{
    private readonly string _folder;

    public FolderSheetSource(string folder)
    {
        _folder = Path.GetFullPath(folder);
        Name = Path.GetFileName(Path.TrimEndingDirectorySeparator(_folder));
    }

    public string Name { get; }

    public IReadOnlyList<string> ListSheets() => SheetFolder.SheetFiles(_folder).Select(Path.GetFileNameWithoutExtension).ToList()!;

    public IReadOnlyList<IReadOnlyList<string>> ReadSheet(string title)
    {
        // Case must match. With both "a.csv" and "a.tsv" present, the ordinal sort puts "a.csv"
        // first, so that one is read.
        var file = SheetFolder.SheetFiles(_folder).FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == title)
            ?? throw new SheetException($"The folder '{_folder}' has no sheet '{title}'");
        return SheetText.Split(File.ReadAllText(file)).Select(l => (IReadOnlyList<string>)l.Cells).ToList();
    }
}
