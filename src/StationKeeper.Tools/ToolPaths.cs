namespace StationKeeper.Tools;

/// <summary>Where the tools find the game: the repository's balance file and the built game program.</summary>
public static class ToolPaths
{
    public const string BALANCE_IN_REPOSITORY = "src/StationKeeper.Game/Resources/Balance/GameBalanceConfigs.json";

    /// <summary>The folder holding StationKeeper.slnx above <paramref name="start"/>, or null.</summary>
    public static string? RepositoryRoot(string start)
    {
        var dir = new DirectoryInfo(Path.GetFullPath(start));
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "StationKeeper.slnx"))) dir = dir.Parent;
        return dir?.FullName;
    }

    /// <summary>
    /// The shipped balance: the repository's file when the tool runs inside the repository (from the
    /// current folder or from its own build folder), else the copy built beside the tool.
    /// </summary>
    public static string ShippedBalance()
    {
        var root = RepositoryRoot(Environment.CurrentDirectory) ?? RepositoryRoot(AppContext.BaseDirectory);
        if (root is not null)
        {
            var file = Path.Combine(root, BALANCE_IN_REPOSITORY);
            if (File.Exists(file)) return file;
        }
        return Path.Combine(AppContext.BaseDirectory, "Resources", "Balance", "GameBalanceConfigs.json");
    }

    /// <summary>
    /// The built game program (StationKeeper.Desktop.dll) of the same configuration as the tool: beside
    /// the tool's build folder in the repository.
    /// </summary>
    public static string? GameProgram()
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(baseDir);
        var configuration = Path.GetFileName(Path.GetDirectoryName(baseDir)!);
        var root = RepositoryRoot(baseDir);
        if (root is null) return null;
        var dll = Path.Combine(root, "src", "StationKeeper.Desktop", "bin", configuration, framework, "StationKeeper.Desktop.dll");
        return File.Exists(dll) ? dll : null;
    }
}
