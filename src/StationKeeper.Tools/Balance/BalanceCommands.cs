using StationKeeper.Engine.Content;
using StationKeeper.Tools.Sheets;

namespace StationKeeper.Tools.Balance;

/// <summary>The balance commands: export the balance to sheets, import sheets into a balance file, pull sheets from a source.</summary>
public static class BalanceCommands
{
    /// <summary>Writes every sheet of the balance in <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static int Export(string from, string to, TextWriter output)
    {
        var root = BalanceFile.Read(from);
        var sheets = BalanceSheets.Export(root.DesignedBalance);
        Directory.CreateDirectory(to);
        foreach (var sheet in sheets) SheetFolder.SaveCSVToFile(SheetText.ValuesToCSV(sheet.Rows), to, sheet.Title, output);
        var titles = sheets.Select(s => s.Title).ToHashSet(StringComparer.Ordinal);
        foreach (var stale in SheetFolder.SheetFiles(to).Select(Path.GetFileNameWithoutExtension).Where(t => !titles.Contains(t!)))
            output.WriteLine($"Note: '{stale}' in '{to}' is not a balance sheet; an import will refuse it unless its title holds \"ignore\"");
        output.WriteLine($"Exported {sheets.Count} sheets of '{Path.GetFullPath(from)}' to '{Path.GetFullPath(to)}'");
        return ToolProgram.EXIT_OK;
    }

    /// <summary>
    /// Reads the sheets of <paramref name="from"/> (titles holding "ignore" left out) into the balance of
    /// <paramref name="baseFile"/> and writes the result to <paramref name="to"/>, checked with the game's rules first.
    /// </summary>
    public static int Import(string from, string to, string baseFile, TextWriter output)
    {
        var root = BalanceFile.Read(baseFile);
        if (!string.IsNullOrEmpty(root.Credentials))
            output.WriteLine($"Note: '{baseFile}' holds a credential; it is not copied (an online sheet source reads its credentials file from a setting)");
        var files = SheetFolder.SheetFiles(from)
            .Where(f => !Path.GetFileNameWithoutExtension(f).Contains("ignore", StringComparison.OrdinalIgnoreCase)).ToArray();
        var refused = files.Select(f => SheetFolder.RefusalOf(Path.GetFileNameWithoutExtension(f))).Where(r => r is not null).ToList();
        if (refused.Count > 0) throw new SheetException($"Nothing was imported from '{from}': " + string.Join("; ", refused));
        var workbook = CSVReader.ParseCSV(new DirectoryInfo(from).Name, files, SheetText.SEPARATOR);
        var balance = BalanceSheets.Import(workbook, root.DesignedBalance);
        try
        {
            Game.Config.BalanceValidator.Validate(balance, to);
        }
        catch (ContentException e)
        {
            throw new SheetException(e.Message);
        }
        BalanceFile.Write(to, BalanceFile.Format(balance, root));
        output.WriteLine($"Imported {workbook.Tables.Count} sheets of '{Path.GetFullPath(from)}' into '{Path.GetFullPath(to)}'");
        return ToolProgram.EXIT_OK;
    }

    /// <summary>Saves every sheet of a source folder into <paramref name="to"/>, one file per sheet.</summary>
    public static int Pull(ISheetSource source, string to, TextWriter output)
    {
        var written = SheetDownloader.DownloadSheetsAsCSV(source, to, output);
        output.WriteLine($"Saved {written} sheets of '{source.Name}' to '{Path.GetFullPath(to)}'");
        return ToolProgram.EXIT_OK;
    }
}
