/*
 * Both directions are driven by RecordShape, so they agree on titles and columns. Export writes
 * the constants, then ExportList writes one sheet, numbers its rows and hands each record's inner
 * lists to the next level as Groups carrying that number. ImportList goes down the same path,
 * passing on the records of a sheet keyed by row id, so an owner's sheet is read before the sheets
 * that name it. Import changes the given balance in place: after an exception it may be half
 * filled and must be dropped.
 */
using System.Collections;
using System.Reflection;
using StationKeeper.Game.Config;
using StationKeeper.Tools.Sheets;

namespace StationKeeper.Tools.Balance;

/// <summary>
/// The balance record as sheets and back. "Constants" holds every plain value as Key / Value (nested
/// records as "Record.Field"); every list of records is a sheet named after its field, one row per
/// record in list order. A list inside those records is a sheet named "{Sheet}.{Field}": its rows name
/// their owner's "Row" in the column named after the owner's sheet, and a note column "#…" (dropped on
/// import) says which owner that is. Lists come back in row order, so a balance survives the round trip.
/// </summary>
public static class BalanceSheets
{
    public const string CONSTANTS = "Constants";
    public const string KEY = "Key";
    public const string VALUE = "Value";
    public const string ROW = "Row";

    /// <summary>
    /// The inner list of one owner, with the row id and note that its rows repeat; OwnerRow is null
    /// for a list held by the balance itself.
    /// </summary>
    private sealed record Group(string? OwnerRow, string OwnerNote, IList? Items);

    public static List<Sheet> Export(BalanceConfig balance)
    {
        var sheets = new List<Sheet>();
        var shape = RecordShape.Of(typeof(BalanceConfig));
        var constants = new Sheet(CONSTANTS, [KEY, VALUE]);
        foreach (var column in shape.Columns) constants.Rows.Add([column.Name, column.Get(balance)]);
        sheets.Add(constants);
        foreach (var child in shape.Children)
            ExportList(sheets, SheetTitle(child), child.ElementType, null, [new Group(null, "", child.Get(balance))]);
        // Case is ignored because each sheet is saved under its title, and 'Units' and 'units'
        // would be one file where file names ignore case. Two lists of a record type with a
        // TableSheetName also collide here.
        var duplicate = sheets.GroupBy(s => s.Title, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new SheetException($"Two sheets would be titled '{duplicate.Key}'");
        return sheets;
    }

    private static string SheetTitle(RecordShape.Child child) =>
        child.ElementType.GetCustomAttribute<TableSheetNameAttribute>()?.TableName ?? child.Name;

    /// <summary>
    /// Writes the items of all groups into one sheet, then calls itself for each inner list. A
    /// sheet without items still gets its header, since Import requires the sheet.
    /// </summary>
    private static void ExportList(List<Sheet> sheets, string title, Type elementType, string? ownerTitle, List<Group> groups)
    {
        var shape = RecordShape.Of(elementType);
        var hasChildren = shape.Children.Count > 0;
        var header = new List<string>();
        if (hasChildren) header.Add(ROW);
        if (ownerTitle is not null)
        {
            header.Add(ownerTitle);
            header.Add("#" + ownerTitle);
        }
        header.AddRange(shape.Columns.Select(c => c.Name));
        var sheet = new Sheet(title, header);
        sheets.Add(sheet);

        var childGroups = shape.Children.Select(_ => new List<Group>()).ToArray();
        var rowNumber = 0;
        foreach (var group in groups)
        {
            // A null list leaves no rows, so it comes back as an empty list.
            if (group.Items is null) continue;
            foreach (var item in group.Items)
            {
                if (item is null) continue;
                // Numbering runs on across groups: owners with 2 and 3 items give rows 1 to 5, so
                // a row id is unique in the whole sheet.
                rowNumber++;
                var row = new List<string?>();
                var id = rowNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (hasChildren) row.Add(id);
                if (ownerTitle is not null)
                {
                    row.Add(group.OwnerRow);
                    row.Add(group.OwnerNote);
                }
                foreach (var column in shape.Columns) row.Add(column.Get(item));
                // A sheet with inner lists or an owner starts with a row number, so this concerns
                // a top-level list without inner lists whose first value is, say, '#1 fuel'.
                if (row.Count > 0 && row[0] is { } first && first.StartsWith('#'))
                    throw new SheetException($"Row {rowNumber} of the sheet '{title}' would begin with '{first}', which reads as a note: the row would be lost");
                sheet.Rows.Add(row.ToArray());
                if (!hasChildren) continue;
                // A first column Name holding Pump gives the note 'Name Pump'; one level further
                // down it grows to 'Name Pump / Level 2'.
                var note = shape.Columns.Count == 0 ? id : $"{shape.Columns[0].Name} {shape.Columns[0].Get(item)}";
                if (group.OwnerNote.Length > 0) note = group.OwnerNote + " / " + note;
                for (var c = 0; c < shape.Children.Count; c++) childGroups[c].Add(new Group(id, note, shape.Children[c].Get(item)));
            }
        }
        // Titles grow by one part per level: Units, Units.Levels, Units.Levels.Costs, each sheet
        // using its parent's full title as the owner column.
        for (var c = 0; c < shape.Children.Count; c++)
            ExportList(sheets, title + "." + SheetTitle(shape.Children[c]), shape.Children[c].ElementType, title, childGroups[c]);
    }

    /// <summary>
    /// Fills <paramref name="balance"/> (a copy of the current balance, which keeps what the sheets do not
    /// carry) from the workbook. Every sheet, key and column the balance needs must be there, and nothing
    /// else; a cell that does not read as its field's type stops the import with the sheet, line and column.
    /// </summary>
    public static BalanceConfig Import(Workbook workbook, BalanceConfig balance)
    {
        var shape = RecordShape.Of(typeof(BalanceConfig));
        ImportConstants(Require(workbook, CONSTANTS), shape, balance);
        var used = new HashSet<string>(StringComparer.Ordinal) { CONSTANTS };
        foreach (var child in shape.Children)
        {
            // A fresh list replaces the current one, so records missing from the sheet are gone
            // afterwards. Fields without a column take the constructor's values, not those of the
            // current balance.
            var list = child.Reset(balance);
            ImportList(workbook, used, SheetTitle(child), child.ElementType, null, null, list);
        }
        // Nested titles are in the set by now too, so a misspelt sheet is reported instead of
        // being passed over.
        var extra = workbook.Tables.Select(t => t.Name).Where(n => !used.Contains(n)).ToList();
        if (extra.Count > 0) throw new SheetException($"The sheets {string.Join(", ", extra.Select(e => $"'{e}'"))} are not part of the balance (a title holding \"ignore\" keeps a sheet out of the import)");
        return balance;
    }

    private static DataTable Require(Workbook workbook, string title) =>
        workbook.GetTable(title) ?? throw new SheetException($"The sheet '{title}' is missing");

    private static string Where(DataTable table, DataRow row, string column) => $"{table.Name} line {row.Line}, column {column}";

    private static void ImportConstants(DataTable table, RecordShape shape, BalanceConfig balance)
    {
        var columns = Header(table, [KEY, VALUE]);
        var values = new Dictionary<string, (DataRow Row, string? Text)>(StringComparer.Ordinal);
        foreach (var row in DataRows(table))
        {
            var key = row.GetCell(columns[KEY])?.StringValue.Trim() ?? "";
            if (key.Length == 0) throw new SheetException($"{Where(table, row, KEY)}: a value without a key");
            if (!values.TryAdd(key, (row, row.GetCell(columns[VALUE])?.RawData)))
                throw new SheetException($"{Where(table, row, KEY)}: '{key}' is given twice");
        }
        foreach (var column in shape.Columns)
        {
            // Taking out each key that is used leaves the unknown ones behind for the check below.
            if (!values.Remove(column.Name, out var value)) throw new SheetException($"The sheet '{table.Name}' has no key '{column.Name}'");
            column.Set(balance, value.Text, Where(table, value.Row, VALUE) + $" ({column.Name})");
        }
        if (values.Count > 0)
        {
            var (key, (row, _)) = values.First();
            throw new SheetException($"{Where(table, row, KEY)}: '{key}' is not a balance value");
        }
    }

    /// <summary>
    /// A list of the balance itself comes with rootList and no owners; an inner list comes with
    /// ownerTitle and owners and no rootList.
    /// </summary>
    private static void ImportList(Workbook workbook, HashSet<string> used, string title, Type elementType,
        string? ownerTitle, Dictionary<string, object>? owners, IList? rootList)
    {
        var table = Require(workbook, title);
        used.Add(title);
        var shape = RecordShape.Of(elementType);
        var hasChildren = shape.Children.Count > 0;
        var expected = new List<string>();
        if (hasChildren) expected.Add(ROW);
        if (ownerTitle is not null) expected.Add(ownerTitle);
        expected.AddRange(shape.Columns.Select(c => c.Name));
        var columns = Header(table, expected);

        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var row in DataRows(table))
        {
            var item = Activator.CreateInstance(elementType)!;
            foreach (var column in shape.Columns) column.Set(item, row.GetCell(columns[column.Name])?.RawData, Where(table, row, column.Name));
            if (hasChildren)
            {
                var id = row.GetCell(columns[ROW])?.StringValue.Trim() ?? "";
                if (id.Length == 0) throw new SheetException($"{Where(table, row, ROW)}: the row needs a {ROW} for its {string.Join(", ", shape.Children.Select(c => title + "." + c.Name))} rows to name");
                if (!rows.TryAdd(id, item)) throw new SheetException($"{Where(table, row, ROW)}: {ROW} '{id}' is given twice");
                // Drops whatever the constructor put in the inner lists and makes sure they are
                // not null when the child sheets' rows are added.
                foreach (var child in shape.Children) child.Reset(item);
            }
            if (ownerTitle is null)
            {
                rootList!.Add(item);
                continue;
            }
            // Rows of different owners may be mixed, as each is appended to its own owner's list.
            // A row with 2 in the column 'Units' goes to the Units record whose Row is 2.
            var ownerId = row.GetCell(columns[ownerTitle])?.StringValue.Trim() ?? "";
            if (!owners!.TryGetValue(ownerId, out var owner))
                throw new SheetException($"{Where(table, row, ownerTitle)}: the sheet '{ownerTitle}' has no {ROW} '{ownerId}'");
            var ownerShape = RecordShape.Of(owner.GetType());
            // The field is found by rebuilding each child's full title, because a title may come
            // from an attribute instead of the field's name.
            ownerShape.Children.First(c => title == ownerTitle + "." + SheetTitle(c)).Get(owner)!.Add(item);
        }
        // The records keyed by this sheet's Row become the owners of the next level. A child sheet
        // is required even when it has no data rows.
        foreach (var child in shape.Children)
            ImportList(workbook, used, title + "." + SheetTitle(child), child.ElementType, title, rows, null);
    }

    /// <summary>Column indexes by name; the header must hold exactly the expected names (notes aside), each once.</summary>
    private static Dictionary<string, int> Header(DataTable table, IReadOnlyList<string> expected)
    {
        // Note columns get no special treatment here: they must be gone from the table by now, or
        // the check against the expected names refuses them.
        var header = table.GetRow(0) ?? throw new SheetException($"The sheet '{table.Name}' is empty: it needs a header row ({string.Join(", ", expected)})");
        var columns = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var cell in header.Cells)
        {
            var name = cell.StringValue.Trim();
            // A blank last header cell, such as a trailing separator leaves, is passed over; a
            // blank one further left is refused as an unknown column.
            if (name.Length == 0 && cell.Index == header.CellsCount - 1) continue;
            if (!expected.Contains(name)) throw new SheetException($"The sheet '{table.Name}' has a column '{name}' that is not part of the balance (a note column starts with #)");
            if (!columns.TryAdd(name, cell.Index)) throw new SheetException($"The sheet '{table.Name}' has the column '{name}' twice");
        }
        var missing = expected.Where(e => !columns.ContainsKey(e)).ToList();
        if (missing.Count > 0) throw new SheetException($"The sheet '{table.Name}' has no column {string.Join(", ", missing.Select(m => $"'{m}'"))}");
        return columns;
    }

    private static IEnumerable<DataRow> DataRows(DataTable table)
    {
        for (var i = 1; i < table.RowsCount; i++)
            if (!table.Rows[i].IsBlankRow) yield return table.Rows[i];
    }
}
