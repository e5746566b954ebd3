using ScottPlot;

namespace StationKeeper.Tools.Simulation;

/// <summary>Line charts of a simulation over game minutes, one line per seed, drawn off screen as PNG files.</summary>
public static class SimulationCharts
{
    public const int WIDTH = 1000;
    public const int HEIGHT = 560;

    /// <summary>File, title, the timeline value it draws, and its axis label.</summary>
    public static readonly (string File, string Title, string Key, string Axis)[] Charts =
    [
        ("money.png", "Money held", "soft", "money"),
        ("purchases.png", "Purchases", "purchases", "stations bought"),
        ("rooms.png", "Rooms opened", SeedReport.ROOMS_OPENED, "rooms"),
        ("collected.png", "Money collected", "moneyCollected", "money"),
    ];

    /// <summary>Writes every chart into <paramref name="outDir"/>; returns the files written.</summary>
    public static List<string> Draw(IReadOnlyList<SeedRun> runs, string outDir)
    {
        var files = new List<string>();
        foreach (var (file, title, key, axis) in Charts)
        {
            var path = Path.Combine(outDir, file);
            Draw(runs, key, title, axis, path);
            files.Add(path);
        }
        return files;
    }

    public static void Draw(IReadOnlyList<SeedRun> runs, string key, string title, string axis, string path)
    {
        var plot = new Plot();
        var counted = false;
        foreach (var run in runs)
        {
            if (run.Report is not { Timeline.Count: > 0 } report) continue;
            counted |= key == "soft" || report.HasCounter(key);
            // Counters start at 0 when the game starts; the money held starts at whatever the balance gives, so it has no point at 0.
            var fromZero = key != "soft";
            var xs = report.Timeline.Select(s => s.GetValueOrDefault("time") / 60.0);
            var ys = report.Timeline.Select(s => s.GetValueOrDefault(key));
            if (fromZero)
            {
                xs = xs.Prepend(0);
                ys = ys.Prepend(0);
            }
            var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
            line.MarkerSize = 0;
            line.LineWidth = 2;
            line.LegendText = $"seed {run.Seed}";
            // Counts change in steps between samples.
            if (fromZero) line.ConnectStyle = ConnectStyle.StepHorizontal;
        }
        plot.Title(counted ? title : title + " (not counted by this build)");
        plot.XLabel("game minutes");
        plot.YLabel(axis);
        plot.Axes.AutoScale();
        var limits = plot.Axes.GetLimits();
        plot.Axes.SetLimits(0, Math.Max(limits.Right, 1), 0, Math.Max(limits.Top, 1));
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, WIDTH, HEIGHT);
    }

    /// <summary>Every sample of every seed as one tab-separated table (seed, time, then the values).</summary>
    public static string TimelineTsv(IReadOnlyList<SeedRun> runs)
    {
        var keys = runs.Where(r => r.Report is not null).SelectMany(r => r.Report!.Timeline.SelectMany(s => s.Keys)).Distinct().ToList();
        var lines = new List<string> { string.Join("\t", keys.Prepend("seed")) };
        foreach (var run in runs)
        {
            if (run.Report is null) continue;
            foreach (var sample in run.Report.Timeline)
                lines.Add(string.Join("\t", keys.Select(k => sample.TryGetValue(k, out var v) ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")
                    .Prepend(run.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
        return string.Join("\n", lines) + "\n";
    }
}
