/*
 * Pins down how tab-separated text becomes a table and how cell text becomes a number. The table
 * tests parse short texts or temporary files and flatten the result with Cells, so expected tables
 * read as plain arrays. They cover comment rows and columns, short rows and row numbering. The
 * number tests call EntityConverter directly with accepted and refused forms.
 */
using StationKeeper.Tools.Sheets;

namespace StationKeeper.Tools.Tests;

public sealed class CSVReaderTests
{
    private static string[][] Cells(DataTable table) => table.Rows.Select(r => r.Cells.Select(c => c.StringValue).ToArray()).ToArray();

    [Fact]
    public void Comment_rows_and_columns_go_but_the_header_row_stays()
    {
        var table = CSVReader.ParseTable("Units", "#Type\tSkin\t#note\tValue\n1\t2\tx\t3\n#draft\t9\t9\t9\n4\t5\ty\t6", '\t');
        Assert.Equal([["Skin", "Value"], ["2", "3"], ["5", "6"]], Cells(table));
        Assert.Equal([0, 1, 2], table.Rows.Select(r => r.Index));
        Assert.Equal([1, 2, 4], table.Rows.Select(r => r.Line));
    }

    [Fact]
    public void Rows_shorter_than_the_header_are_kept_with_blank_cells_even_past_a_comment_column()
    {
        // "Speed" ends before the comment column, so removing that column must cope with a row
        // that has no cell there. The empty line stays as a row of blanks.
        var table = CSVReader.ParseTable("Skills", "Type\tPriceStep\t#why\tSkillStep\nSpeed\n\nCapacity\t3", '\t');
        Assert.Equal([["Type", "PriceStep", "SkillStep"], ["Speed", "", ""], ["", "", ""], ["Capacity", "3", ""]], Cells(table));
        Assert.True(table.Rows[1].Cells[1].IsBlank);
    }

    [Fact]
    public void A_one_row_table_keeps_its_comments_and_a_workbook_names_tables_after_their_files()
    {
        using var folder = new TempFolder();
        // With a single row there is just a header, so "#a" survives as a cell; in the two-row
        // file the "#y" row is dropped.
        File.WriteAllText(folder["Only.tsv"], "#a\tb");
        File.WriteAllText(folder["Two.tsv"], "x\n#y");
        var book = CSVReader.ParseCSV("Balance", [folder["Only.tsv"], folder["Two.tsv"]], '\t');
        Assert.Equal(["Only", "Two"], book.Tables.Select(t => t.Name));
        Assert.Equal([["#a", "b"]], Cells(book.GetTable("Only")!));
        Assert.Equal([["x"]], Cells(book.GetTable("Two")!));
        Assert.Same(book, book.Tables[0].Workbook);
        Assert.Null(book.GetTable("Three"));
    }

    [Fact]
    public void A_missing_file_stops_the_parse_with_its_name()
    {
        var e = Assert.Throws<SheetException>(() => CSVReader.ParseCSV("B", ["/no/such/Sheet.tsv"], '\t'));
        Assert.Contains("/no/such/Sheet.tsv", e.Message);
    }

    [Theory]
    [InlineData("1 234,5", 1234.5f)]
    [InlineData("1\u00A0234.5", 1234.5f)]
    [InlineData(" -0,25 ", -0.25f)]
    [InlineData("2,5E+3", 2500f)]
    [InlineData("40", 40f)]
    public void Numbers_read_with_comma_decimals_and_space_grouping(string text, float expected)
    {
        Assert.True(EntityConverter.TryParseFloat(text, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// "1,234.5" is refused because it mixes comma and point: a comma is read as the decimal sign,
    /// not as grouping. Null is refused like other bad text and does not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1,234.5")]
    [InlineData(null)]
    public void Text_that_is_not_a_number_is_refused(string? text) => Assert.False(EntityConverter.TryParseFloat(text, out _));

    [Fact]
    public void A_cell_names_its_table_row_and_column_in_messages()
    {
        var table = CSVReader.ParseTable("Points", "a\tb\n1\t2", '\t');
        // Both numbers count from 0, so the second cell of the first data row is (1:1).
        Assert.Equal("Points(1:1)", table.Rows[1].Cells[1].ToString());
        Assert.Equal(-1, table.Rows[1].GetCommentCellIndex());
    }
}
