using System.Text;

namespace StationKeeper.Tools.Sheets;

/// <summary>
/// A local folder of sheets, one tab-separated file per sheet ("{title}.tsv"). A title is refused when it
/// could leave the folder ("/", "\", "..") or is not a usable file name, and every path written is
/// checked to stay inside the folder.
/// </summary>
public static class SheetFolder
{
    public const string EXTENSION = ".tsv";

    /// <summary>Why <paramref name="title"/> cannot name a sheet file, or null when it can.</summary>
    public static string? RefusalOf(string? title)
    {
        if (string.IsNullOrWhiteSpace(title)) return "a sheet needs a title";
        if (title.Contains('/') || title.Contains('\\') || title.Contains("..", StringComparison.Ordinal))
            return $"the sheet title '{title}' is refused: a title may not contain '/', '\\' or '..'";
        if (title.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || title.Any(char.IsControl))
            return $"the sheet title '{title}' is refused: it holds a character a file name cannot";
        return null;
    }

    /// <summary>The file of sheet <paramref name="title"/> in <paramref name="folder"/>, checked to stay inside it.</summary>
    public static string PathOf(string folder, string title)
    {
        if (RefusalOf(title) is { } refusal) throw new SheetException(char.ToUpperInvariant(refusal[0]) + refusal[1..]);
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, title + EXTENSION));
        var inside = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal) || Path.GetDirectoryName(path) != Path.TrimEndingDirectorySeparator(root))
            throw new SheetException($"The sheet '{title}' would be written outside the folder '{root}'");
        return path;
    }

    /// <summary>
    /// Writes one sheet's text to its file, replacing an existing one. An empty text writes nothing and
    /// says "{title} is empty" on <paramref name="log"/>. Returns whether a file was written.
    /// </summary>
    public static bool SaveCSVToFile(string csv, string savePath, string sheetName, TextWriter? log = null)
    {
        var path = PathOf(savePath, sheetName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Delete(path);
        if (string.IsNullOrEmpty(csv))
        {
            log?.WriteLine(sheetName + " is empty");
            return false;
        }
        File.WriteAllText(path, csv, new UTF8Encoding(false));
        return true;
    }

    /// <summary>The sheet files of <paramref name="folder"/> ("*.tsv", and "*.csv" holding tab-separated text), by title.</summary>
    public static List<string> SheetFiles(string folder)
    {
        if (!Directory.Exists(folder)) throw new SheetException($"The sheet folder '{folder}' does not exist");
        var files = Directory.EnumerateFiles(folder, "*" + EXTENSION).Concat(Directory.EnumerateFiles(folder, "*.csv")).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
