using StationKeeper.Engine.Storage;

namespace StationKeeper.Desktop;

/// <summary>
/// What can be known about the run's paths before the game starts: the save folder can be created and
/// written, the report and screenshot files can be written. A run that could not keep its save or its
/// report is refused at once instead of failing after the whole run.
/// </summary>
public static class StartChecks
{
    /// <summary>Null when the paths are usable; otherwise one line saying what is wrong.</summary>
    public static string? Check(HostOptions options)
    {
        var saveDir = options.Game.SaveDir ?? SettingsStore.DefaultDirectory;
        if (FolderProblem(saveDir) is { } save) return $"the save folder '{saveDir}' cannot be used: {save}";
        if (options.ReportPath is { } report && FileProblem(report) is { } r) return $"the report '{report}' cannot be written: {r}";
        if (options.ScreenshotPath is { } shot && FileProblem(shot) is { } s) return $"the screenshot '{shot}' cannot be written: {s}";
        return null;
    }

    /// <summary>Creates the folder when missing and writes (and removes) a small file in it; the reason it failed, or none.</summary>
    public static string? FolderProblem(string folder)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            if (File.Exists(full)) return "it is a file, not a folder";
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-check-{Environment.ProcessId}");
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Whether <paramref name="path"/> can be written when the run ends (its folder writable, not a folder itself, not read-only).</summary>
    public static string? FileProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder && FolderProblem(folder) is { } problem) return problem;
            if (File.Exists(full))
            {
                // Opened for writing without changing it: a read-only file says so now.
                using var stream = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
