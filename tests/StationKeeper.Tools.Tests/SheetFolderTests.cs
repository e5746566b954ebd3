/*
 * Covers saving sheets as files in a folder and downloading them from a sheet source.
 * SaveCSVToFile is tested alone for title checks and empty sheets, then through SheetDownloader,
 * which reads sheets from an in-memory source. Each test works in its own temporary folder and
 * checks what is on disk afterwards as well as the result or the exception.
 */
using StationKeeper.Tools.Sheets;

namespace StationKeeper.Tools.Tests;

public sealed class SheetFolderTests
{
    /// <summary>
    /// Keeps the order in which the sheets are given, which the tests rely on when a bad title
    /// follows a good one.
    /// </summary>
    private sealed class MemorySource(params (string Title, string[][] Rows)[] sheets) : ISheetSource
    {
        public string Name => "memory";
        public IReadOnlyList<string> ListSheets() => sheets.Select(s => s.Title).ToList();
        public IReadOnlyList<IReadOnlyList<string>> ReadSheet(string title) => sheets.First(s => s.Title == title).Rows;
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("x..y")]
    [InlineData("")]
    [InlineData("tab\there")]
    public void A_title_that_could_leave_the_folder_is_refused_and_nothing_is_written(string title)
    {
        using var folder = new TempFolder();
        var inner = folder["sheets"];
        var e = Assert.Throws<SheetException>(() => SheetFolder.SaveCSVToFile("a\tb", inner, title));
        Assert.Contains("title", e.Message);
        // Searches the whole temporary folder, not just the inner one, because "../x" would land
        // beside it. The inner folder must not have been created either.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_sheet_is_written_as_its_title_and_an_empty_one_replaces_nothing_but_says_so()
    {
        using var folder = new TempFolder();
        Assert.True(SheetFolder.SaveCSVToFile("a\tb", folder.Path, "Points.Prices"));
        Assert.Equal("a\tb", File.ReadAllText(folder["Points.Prices.tsv"]));

        var log = new StringWriter();
        Assert.False(SheetFolder.SaveCSVToFile("", folder.Path, "Points.Prices", log));
        // The file saved a moment ago is gone: empty text removes the earlier file, returns false
        // and logs the title, so old data does not linger under that name.
        Assert.False(File.Exists(folder["Points.Prices.tsv"]));
        Assert.Equal("Points.Prices is empty", log.ToString().Trim());
    }

    [Fact]
    public void The_downloader_skips_ignored_sheets_and_writes_quoted_cells_that_read_back()
    {
        using var folder = new TempFolder();
        var source = new MemorySource(
            ("Units", [["UnitType", "Note"], ["Player", "say \"hi\"\tthere"]]),
            ("Old IGNORE me", [["x"]]),
            ("Empty", []));
        var log = new StringWriter();

        // Counts saved sheets: Units is written, the ignored title is skipped whatever its case,
        // and Empty is logged but not counted.
        Assert.Equal(1, SheetDownloader.DownloadSheetsAsCSV(source, folder.Path, log));
        Assert.Equal(["Units.tsv"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Equal("Empty is empty", log.ToString().Trim());
        // The note cell holds quotes and a tab, so equality shows that quoting on write and
        // unquoting on read undo each other.
        Assert.Equal(source.ReadSheet("Units"), new FolderSheetSource(folder.Path).ReadSheet("Units"));
    }

    [Fact]
    public void One_refused_title_saves_none_of_the_sheets()
    {
        using var folder = new TempFolder();
        var source = new MemorySource(("Units", [["a"]]), ("../x", [["b"]]));
        var e = Assert.Throws<SheetException>(() => SheetDownloader.DownloadSheetsAsCSV(source, folder["out"], null));
        Assert.Contains("'../x' is refused", e.Message);
        // Units comes first and has a good title, yet not even the folder exists, so the refusal
        // has to come before the first write.
        Assert.False(Directory.Exists(folder["out"]));
        Assert.False(File.Exists(folder["x.tsv"]));
    }
}
