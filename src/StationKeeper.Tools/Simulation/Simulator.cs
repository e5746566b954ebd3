/*
 * Plays one headless game per seed, a bounded number at once, and turns the finished runs into a
 * Markdown summary, two tab-separated files and charts in the output folder. Run builds one
 * SeedRun per seed, waits for the whole batch, and then hands the same list to SummaryTable and
 * SimulationCharts, which read the results held in it. The exit code is decided last, so runs that
 * recorded errors still appear in the tables.
 */
using System.Diagnostics;

namespace StationKeeper.Tools.Simulation;

/// <summary>
/// The balance simulator: the real game, headless, with the bot on each seed (several at once), then
/// one summary table and charts of money, purchases and rooms over game time. Fails (exit code 1) when
/// any run failed or logged an error.
/// </summary>
public static class Simulator
{
    public const string SUMMARY_MD = "summary.md";
    public const string SUMMARY_TSV = "summary.tsv";
    public const string TIMELINE_TSV = "timeline.tsv";

    public static int Run(SimulationOptions options, TextWriter output, TextWriter error)
    {
        Directory.CreateDirectory(options.OutDir);
        var runs = options.Seeds.Select(s => new SeedRun(s, options.OutDir)).ToList();
        output.WriteLine($"Simulating {runs.Count} seeds × {options.Minutes} game minutes, {options.Parallel} at once, with {options.Program}");
        var clock = Stopwatch.StartNew();
        // Blocks until the batch has ended; an exception that escapes RunAsync is rethrown here,
        // before any table is written.
        System.Threading.Tasks.Parallel.ForEachAsync(runs, new ParallelOptions { MaxDegreeOfParallelism = options.Parallel }, async (run, cancel) =>
        {
            await run.RunAsync(options, cancel);
            // Runs finish on different threads and share this writer, so the lock keeps their
            // progress lines from mixing.
            lock (output) output.WriteLine($"  seed {run.Seed}: {(run.Failure is null ? "done" : "FAILED")} ({clock.Elapsed.TotalSeconds:F0} s)");
        }).GetAwaiter().GetResult();

        var markdown = SummaryTable.Markdown(runs, options);
        File.WriteAllText(Path.Combine(options.OutDir, SUMMARY_MD), markdown);
        File.WriteAllText(Path.Combine(options.OutDir, SUMMARY_TSV), SummaryTable.Tsv(runs, options.SkipTutorial));
        File.WriteAllText(Path.Combine(options.OutDir, TIMELINE_TSV), SimulationCharts.TimelineTsv(runs));
        var charts = SimulationCharts.Draw(runs, options.OutDir);
        output.WriteLine();
        output.Write(markdown);
        output.WriteLine($"Wrote {SUMMARY_MD}, {SUMMARY_TSV}, {TIMELINE_TSV} and {charts.Count} charts to {Path.GetFullPath(options.OutDir)} in {clock.Elapsed.TotalSeconds:F0} s");

        var failed = runs.Where(r => r.Errors > 0).ToList();
        if (failed.Count == 0) return ToolProgram.EXIT_OK;
        // A run's own Failure takes precedence; without one the message comes from the report,
        // which must then exist.
        foreach (var run in failed)
            error.WriteLine($"StationKeeper.Tools simulate: seed {run.Seed}: {run.Failure ?? $"{run.Report!.Errors} errors logged, the first: {run.Report.FirstError}"}");
        return ToolProgram.EXIT_FAILED;
    }
}
