/*
 * Turns finished seed runs into rows of text cells and joins them as a Markdown page or as
 * tab-separated lines. Both forms take their cells from Rows, so they hold the same values and
 * differ in escaping and in the title, averages and notes that the Markdown adds.
 */
using System.Globalization;
using System.Text;

namespace StationKeeper.Tools.Simulation;

/// <summary>The per-seed table of a simulation, as Markdown (to read) and tab-separated text (for a spreadsheet).</summary>
public static class SummaryTable
{
    /// <summary>
    /// The order must match the cells built in Rows, in its short row for a missing report as well
    /// as in the full one: eleven cells each.
    /// </summary>
    public static readonly string[] Columns =
        ["seed", "minutes", "money collected", "money spent", "money at end", "purchases", "prisoners jailed", "rooms opened (minute)", "staff hired", "tutorial finished", "errors"];

    public static List<string[]> Rows(IReadOnlyList<SeedRun> runs, bool skipTutorial)
    {
        var rows = new List<string[]>();
        foreach (var run in runs)
        {
            var r = run.Report;
            if (r is null)
            {
                rows.Add([Int(run.Seed), "", "", "", "", "", "", "", "", "", $"{run.Errors}: {run.Failure}"]);
                continue;
            }
            // A report without the counter gives "not counted", which keeps it apart from a
            // counted zero. Openings at 65 and 130 seconds give "2 (1:05, 2:10)".
            var rooms = r.HasCounter(SeedReport.ROOMS_OPENED)
                ? r.RoomOpenings() is { Count: > 0 } at ? $"{at.Count} ({string.Join(", ", at.Select(Minute))})" : "0"
                : "not counted";
            // With the tutorial skipped, a finish time in the report says nothing about play, so
            // the cell reads "skipped" instead of a minute.
            var tutorial = r.TutorialFinishedAt is { } t ? (skipTutorial ? "skipped" : Minute(t)) : "not finished";
            var errors = run.Errors == 0 ? "0" : $"{run.Errors}: {run.Failure ?? r.FirstError}";
            rows.Add([Int(run.Seed), Number(r.GameSeconds / 60), Int(r.Counter("moneyCollected")), Int(r.Counter("moneySpent")), Int(r.Soft),
                Int(r.Counter("purchases")), Int(r.Counter("prisonersJailed")), rooms, Int(r.StaffHired), tutorial, errors]);
        }
        return rows;
    }

    public static string Markdown(IReadOnlyList<SeedRun> runs, SimulationOptions options)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# Balance simulation: {runs.Count} seeds, {Number(options.Minutes)} game minutes each{(options.SkipTutorial ? ", tutorial skipped" : "")}\n\n");
        sb.Append("| ").Append(string.Join(" | ", Columns)).Append(" |\n");
        sb.Append('|').Append(string.Concat(Columns.Select(_ => " --- |"))).Append('\n');
        // Error text can hold pipes or line breaks, which would add columns or split the row, so
        // they are escaped or replaced.
        foreach (var row in Rows(runs, options.SkipTutorial))
            sb.Append("| ").Append(string.Join(" | ", row.Select(c => c.Replace("|", "\\|", StringComparison.Ordinal).Replace('\n', ' ')))).Append(" |\n");
        var ok = runs.Where(r => r.Report is not null).Select(r => r.Report!).ToList();
        if (ok.Count > 0)
        {
            sb.Append('\n');
            sb.Append(CultureInfo.InvariantCulture, $"Money collected: mean {Int(ok.Average(r => r.Counter("moneyCollected")))}, min {Int(ok.Min(r => r.Counter("moneyCollected")))}, max {Int(ok.Max(r => r.Counter("moneyCollected")))}. ");
            sb.Append(CultureInfo.InvariantCulture, $"Purchases: mean {Number(ok.Average(r => r.Counter("purchases")))}, min {Int(ok.Min(r => r.Counter("purchases")))}, max {Int(ok.Max(r => r.Counter("purchases")))}.\n");
            // Comparing each report with the first is enough, since equality carries over; a
            // single report would match itself, hence the count test.
            if (ok.Count > 1 && ok.All(r => SameTimeline(r, ok[0])))
                sb.Append("\nEvery seed played exactly the same game: the seed does not change a run in this build.\n");
        }
        sb.Append("\nCharts: money.png (money held), purchases.png, rooms.png, collected.png — one line per seed over game minutes. Each run's report, console log and save are under runs/seed-N.\n");
        return sb.ToString();
    }

    public static string Tsv(IReadOnlyList<SeedRun> runs, bool skipTutorial) =>
        string.Join("\n", new[] { Columns }.Concat(Rows(runs, skipTutorial)).Select(r => string.Join("\t", r.Select(c => c.Replace('\t', ' ').Replace('\n', ' '))))) + "\n";

    /// <summary>
    /// Equal key counts plus a lookup of each key make the test work both ways; values must match
    /// exactly, with no tolerance.
    /// </summary>
    private static bool SameTimeline(SeedReport a, SeedReport b) =>
        a.Timeline.Count == b.Timeline.Count && a.Timeline.Zip(b.Timeline).All(p => p.First.Count == p.Second.Count && p.First.All(kv => p.Second.TryGetValue(kv.Key, out var v) && v == kv.Value));

    /// <summary>
    /// Rounds to whole seconds before splitting, so 119.6 becomes 120 and prints "2:00", not
    /// "1:60".
    /// </summary>
    public static string Minute(double seconds)
    {
        var total = (int)Math.Round(seconds);
        return $"{total / 60}:{total % 60:00}";
    }

    /// <summary>
    /// Math.Round takes halves to the even neighbour, so 2.5 prints as 2; the invariant culture
    /// keeps the text the same on each machine.
    /// </summary>
    private static string Int(double value) => Math.Round(value).ToString(CultureInfo.InvariantCulture);

    private static string Number(double value) => Math.Round(value, 1).ToString(CultureInfo.InvariantCulture);
}
