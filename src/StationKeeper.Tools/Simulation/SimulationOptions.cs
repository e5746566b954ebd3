/*
 * Turns command-line options into the checked settings of a simulation. From reads each option,
 * has ParseSeeds expand the seed list, and throws ToolUsageException at the first value it cannot
 * accept, so a record it returns has passed these checks. Records built directly through the
 * initialisers are not checked.
 */
using System.Globalization;

namespace StationKeeper.Tools.Simulation;

/// <summary>What a simulation runs: the seeds, the game minutes of each run, where the results go.</summary>
public sealed record SimulationOptions
{
    public const int MAX_SEEDS = 256;
    public const double MAX_MINUTES = 24 * 60;

    public IReadOnlyList<int> Seeds { get; init; } = [];
    public double Minutes { get; init; }
    public string OutDir { get; init; } = "";
    public bool SkipTutorial { get; init; }
    public int Parallel { get; init; } = 1;

    /// <summary>The game program: a built StationKeeper.Desktop.dll (run with dotnet) or an executable.</summary>
    public string Program { get; init; } = "";

    public static SimulationOptions From(ToolOptions options)
    {
        var seeds = ParseSeeds(options.Require("--seeds"));
        var minutesText = options.Require("--minutes");
        // Written as !(minutes > 0) so that NaN, which parses as a number but fails every
        // comparison, is refused too.
        if (!double.TryParse(minutesText, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !(minutes > 0) || minutes > MAX_MINUTES)
            throw new ToolUsageException($"--minutes needs a number of game minutes above 0 and at most {MAX_MINUTES}");
        // The default is one run per seed up to the processor count. A given --parallel overwrites
        // it through the out argument and is not held to that cap.
        var parallel = Math.Min(seeds.Count, Environment.ProcessorCount);
        if (options.Get("--parallel") is { } p && (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out parallel) || parallel < 1))
            throw new ToolUsageException("--parallel needs a whole number of runs at once, 1 or more");
        var program = options.Get("--program") ?? ToolPaths.GameProgram()
            ?? throw new ToolUsageException("the game program is not built (run dotnet build first) and no --program was given");
        if (!File.Exists(program)) throw new ToolUsageException($"--program '{program}' does not exist");
        return new SimulationOptions
        {
            Seeds = seeds,
            Minutes = minutes,
            OutDir = options.Require("--out"),
            SkipTutorial = options.Has("--skip-tutorial"),
            Parallel = parallel,
            Program = Path.GetFullPath(program),
        };
    }

    /// <summary>"1-8", "3", "1,4,9" or a mix ("1-3,7"): each seed once, in the order given.</summary>
    public static List<int> ParseSeeds(string text)
    {
        var seeds = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // The search starts at index 1 so that a leading minus counts as a sign: "-3" is one
            // seed, and "-3--1" splits at index 2 into -3 and -1.
            var dash = part.IndexOf('-', 1);
            if (dash < 0)
            {
                seeds.Add(Seed(part));
                continue;
            }
            var from = Seed(part[..dash]);
            var to = Seed(part[(dash + 1)..]);
            if (to < from) throw new ToolUsageException($"--seeds: the range '{part}' runs backwards");
            // Checked before the loop so that a huge range never fills the list, and in long
            // because the difference can overflow an int. "1-256" gives 255 and passes; "1-257"
            // gives 256 and is refused.
            if ((long)to - from >= MAX_SEEDS) throw new ToolUsageException($"--seeds: at most {MAX_SEEDS} seeds");
            for (var s = from; s <= to; s++) seeds.Add(s);
        }
        // Repeats go before the total is checked, so they do not count towards the limit:
        // "1-3,2,7" becomes 1, 2, 3, 7.
        seeds = seeds.Distinct().ToList();
        if (seeds.Count > MAX_SEEDS) throw new ToolUsageException($"--seeds: at most {MAX_SEEDS} seeds");
        return seeds;
    }

    private static int Seed(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new ToolUsageException($"--seeds: '{text}' is not a whole number (give a range such as 1-8 or a list such as 1,4,9)");
}
