using System.Text;

namespace StationKeeper.Tools.Sheets;

/// <summary>
/// The text form of a sheet: cells split at a separator, rows at line ends. A cell holding the
/// separator, a line feed, a carriage return or a double quote is written in double quotes with its
/// inner quotes doubled, and read back without them. A file without quotes reads exactly as plain
/// splitting would: every line a row, every piece between separators a cell.
/// </summary>
public static class SheetText
{
    public const char SEPARATOR = '\t';
    public const char NEW_LINE = '\n';

    /// <summary>One row read from the text: the line it starts on and its cells.</summary>
    public readonly record struct Line(int Number, List<string> Cells);

    public static List<Line> Split(string text, char separator = SEPARATOR)
    {
        var rows = new List<Line>();
        var i = 0;
        var line = 1;
        while (i < text.Length)
        {
            var start = line;
            var cells = new List<string>();
            while (true)
            {
                cells.Add(ReadCell(text, ref i, ref line, separator));
                if (i < text.Length && text[i] == separator)
                {
                    i++;
                    continue;
                }
                break;
            }
            // Past the row's end of line (\r\n, \n or \r).
            if (i < text.Length && text[i] == '\r') i++;
            if (i < text.Length && text[i] == '\n') i++;
            line++;
            rows.Add(new Line(start, cells));
        }
        return rows;
    }

    private static string ReadCell(string text, ref int i, ref int line, char separator)
    {
        if (i < text.Length && text[i] == '"' && TryReadQuoted(text, i, separator, out var value, out var end, out var lines))
        {
            i = end;
            line += lines;
            return value;
        }
        var from = i;
        while (i < text.Length && text[i] != separator && text[i] != '\n' && text[i] != '\r') i++;
        return text.Substring(from, i - from);
    }

    /// <summary>A quoted cell: it counts only when its closing quote is followed by a separator, a line end or the end.</summary>
    private static bool TryReadQuoted(string text, int open, char separator, out string value, out int end, out int lines)
    {
        var sb = new StringBuilder();
        lines = 0;
        var j = open + 1;
        while (j < text.Length)
        {
            var c = text[j];
            if (c == '"')
            {
                if (j + 1 < text.Length && text[j + 1] == '"')
                {
                    sb.Append('"');
                    j += 2;
                    continue;
                }
                var next = j + 1;
                if (next == text.Length || text[next] == separator || text[next] == '\n' || text[next] == '\r')
                {
                    value = sb.ToString();
                    end = next;
                    return true;
                }
                break;
            }
            if (c == '\n' || (c == '\r' && (j + 1 >= text.Length || text[j + 1] != '\n'))) lines++;
            sb.Append(c);
            j++;
        }
        value = "";
        end = open;
        lines = 0;
        return false;
    }

    /// <summary>Whether a cell must be quoted to read back as it is.</summary>
    public static bool NeedsQuotes(string cell, char separator = SEPARATOR) =>
        cell.Contains(separator) || cell.Contains('\n') || cell.Contains('\r') || cell.Contains('"');

    /// <summary>Rows to text: cells joined by the separator, rows by line feeds, nothing after the last.</summary>
    public static string ValuesToCSV(IEnumerable<IReadOnlyList<string?>> rows, char separator = SEPARATOR)
    {
        var sb = new StringBuilder();
        var firstRow = true;
        foreach (var row in rows)
        {
            if (!firstRow) sb.Append(NEW_LINE);
            firstRow = false;
            for (var c = 0; c < row.Count; c++)
            {
                if (c > 0) sb.Append(separator);
                var cell = row[c] ?? "";
                if (NeedsQuotes(cell, separator)) sb.Append('"').Append(cell.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
                else sb.Append(cell);
            }
        }
        return sb.ToString();
    }
}
