/*
 * Tests the text layer under the sheets: ValuesToCSV joins rows into tab-separated text and Split
 * takes it apart again. A round trip covers awkward cells, and the other tests feed Split
 * hand-written text to fix its handling of line ends, stray quotes and line numbers.
 */
using StationKeeper.Tools.Sheets;

namespace StationKeeper.Tools.Tests;

public sealed class SheetTextTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("a\ttab")]
    [InlineData("two\nlines")]
    [InlineData("carriage\rreturn")]
    [InlineData("windows\r\nline")]
    [InlineData("say \"hi\"")]
    [InlineData("\"quoted from the start\"")]
    [InlineData("\"")]
    [InlineData("")]
    [InlineData("#note")]
    public void A_cell_reads_back_as_it_was_written_whatever_it_holds(string cell)
    {
        // Places the cell between neighbours and also alone on its line, where an empty cell must
        // still come back as a row with one blank cell.
        string[][] rows = [["left", cell, "right"], [cell], ["end"]];
        var text = SheetText.ValuesToCSV(rows);
        Assert.Equal(rows, SheetText.Split(text).Select(l => l.Cells.ToArray()).ToArray());
    }

    [Fact]
    public void A_file_without_quotes_splits_at_every_tab_and_line_end()
    {
        var lines = SheetText.Split("a\tb\n\tc\r\nd\t\n\ne");
        Assert.Equal([["a", "b"], ["", "c"], ["d", ""], [""], ["e"]], lines.Select(l => l.Cells.ToArray()).ToArray());
        Assert.Equal([1, 2, 3, 4, 5], lines.Select(l => l.Number));
    }

    /// <summary>
    /// A quote has meaning only when it opens a cell and its partner ends that cell; an unclosed
    /// one must not swallow the tab after it.
    /// </summary>
    [Theory]
    [InlineData("5\"\t6", new[] { "5\"", "6" })]
    [InlineData("\"open\t7", new[] { "\"open", "7" })]
    [InlineData("\"closed\"tail\t8", new[] { "\"closed\"tail", "8" })]
    public void A_quote_that_does_not_close_a_cell_stays_part_of_the_text(string text, string[] cells)
    {
        Assert.Equal(cells, Assert.Single(SheetText.Split(text)).Cells);
    }

    [Fact]
    public void Rows_after_a_quoted_line_feed_keep_their_file_line_numbers()
    {
        var lines = SheetText.Split("h\n\"a\nb\"\nnext");
        Assert.Equal([1, 2, 4], lines.Select(l => l.Number));
        Assert.Equal("a\nb", lines[1].Cells[0]);
    }
}
