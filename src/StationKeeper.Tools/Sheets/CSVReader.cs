/*
 * Turns files of separated values into a Workbook. ParseCSV reads each file and passes its text to
 * ParseTable, which splits it with SheetText, then pads rows, drops comment rows and drops comment
 * columns. The first row is the header throughout: it sets the width, and its "#" cells pick the
 * columns to drop.
 */
namespace StationKeeper.Tools.Sheets;

/// <summary>
/// Reads sheet files into a workbook: one table per file, named after the file; comment rows (first
/// cell "#…", never the header) and comment columns (header cell "#…") are dropped; rows shorter than
/// the header get blank cells for the missing columns.
/// </summary>
public static class CSVReader
{
    public static Workbook ParseCSV(string workbookName, string[] files, char valuesSeparator)
    {
        var workbook = new Workbook(workbookName);
        foreach (var file in files)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SheetException($"The sheet file '{file}' cannot be read: {e.Message}");
            }
            var table = ParseTable(Path.GetFileNameWithoutExtension(file), text, valuesSeparator);
            table.Workbook = workbook;
            workbook.Tables.Add(table);
        }
        return workbook;
    }

    public static DataTable ParseTable(string name, string text, char valuesSeparator)
    {
        var table = new DataTable(name);
        foreach (var line in SheetText.Split(text, valuesSeparator))
        {
            var row = new DataRow(line.Number);
            foreach (var cell in line.Cells) row.AddCell(cell);
            table.AddRow(row);
        }
        PadShortRows(table);
        // Rows go before columns: dropping a first column headed "#" would take away the cells
        // that mark comment rows.
        RemoveCommentRows(table);
        RemoveCommentColumns(table);
        return table;
    }

    private static void PadShortRows(DataTable table)
    {
        if (table.RowsCount == 0) return;
        var columns = table.Rows[0].CellsCount;
        // Added cells are null and so blank; a row longer than the header keeps its extra cells.
        foreach (var row in table.Rows)
            while (row.CellsCount < columns) row.AddCell(null);
    }

    private static void RemoveCommentRows(DataTable table)
    {
        if (table.RowsCount < 2) return;
        // Runs backwards so that a removal shifts only rows already checked, and stops at 1 to
        // keep the header.
        for (var i = table.RowsCount - 1; i >= 1; i--)
        {
            var row = table.Rows[i];
            if (row.CellsCount > 0 && row.Cells[0].IsComment) table.RemoveRowAt(i);
        }
    }

    private static void RemoveCommentColumns(DataTable table)
    {
        if (table.RowsCount < 2) return;
        var header = table.Rows[0];
        int index;
        // The header is one of these rows, so each pass also removes the cell it found, which lets
        // the loop end.
        while ((index = header.GetCommentCellIndex()) >= 0)
            foreach (var row in table.Rows) row.RemoveCellAt(index);
    }
}
