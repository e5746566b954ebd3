namespace StationKeeper.Tools.Sheets;

/// <summary>
/// Saves every sheet of a source as a tab-separated file in a local folder, skipping sheets whose title
/// holds "ignore" in any letter case. Titles are checked before anything is written, so a refused title
/// leaves the folder as it was.
/// </summary>
public static class SheetDownloader
{
    public static int DownloadSheetsAsCSV(ISheetSource source, string savePath, TextWriter? log = null)
    {
        var titles = source.ListSheets().Where(t => !t.Contains("ignore", StringComparison.OrdinalIgnoreCase)).ToList();
        var refused = titles.Select(SheetFolder.RefusalOf).Where(r => r is not null).ToList();
        if (refused.Count > 0) throw new SheetException($"Nothing was saved from '{source.Name}': " + string.Join("; ", refused));
        var written = 0;
        foreach (var title in titles)
            if (SheetFolder.SaveCSVToFile(SheetText.ValuesToCSV(source.ReadSheet(title)!), savePath, title, log)) written++;
        return written;
    }
}
