/*
 * Tests the simulate command, which plays the game once per seed and gathers the reports into
 * tables and charts. One test runs the real game; those about charts and failures pass a small
 * bash script as the program, whose report follows from the seed by simple arithmetic and so gives
 * known numbers. The remaining tests check how seeds and options are read. Output goes to a
 * temporary folder removed after each test.
 */
using SkiaSharp;
using StationKeeper.Tools.Simulation;
using static StationKeeper.Tools.Tests.ToolRun;

namespace StationKeeper.Tools.Tests;

public sealed class SimulatorTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A stand-in for the game program: writes a report whose money and purchases grow with the seed (seed 1 opens its room first),
    /// logs an error on <paramref name="errorSeed"/> and dies without a report on <paramref name="crashSeed"/>.
    /// </summary>
    private string FakeGame(int errorSeed = -1, int crashSeed = -1)
    {
        var path = _folder["fake-game.sh"];
        // With three dollar signs only triple braces insert values, so the single braces of bash
        // and JSON stay as written. Line ends are forced to line feeds because bash would take a
        // carriage return as part of the command.
        File.WriteAllText(path, $$$"""
            #!/bin/bash
            while [ $# -gt 0 ]; do
              case "$1" in --report) report="$2"; shift;; --seed) seed="$2"; shift;; esac
              shift
            done
            [ "$seed" = "{{{crashSeed}}}" ] && { echo "crashed" >&2; exit 3; }
            errors=0; first=null
            [ "$seed" = "{{{errorSeed}}}" ] && { errors=1; first='"Can`t find ParamValueConfig"'; }
            cat > "$report" <<JSON
            {"gameSeconds": 60, "soft": $((seed * 30)), "counters": {"purchases": $seed, "moneyCollected": $((seed * 100)), "moneySpent": 5, "prisonersJailed": 3, "roomsOpened": 1},
             "timeline": [{"time": 10, "soft": 5, "purchases": 0, "roomsOpened": 0}, {"time": 20, "soft": $((seed * 400)), "purchases": $seed, "roomsOpened": $((seed == 1 ? 1 : 0))},
                          {"time": 30, "soft": $((seed * 400)), "purchases": $seed, "roomsOpened": 1}],
             "staff": {"security": 1, "cashier": 1}, "tutorial": {"finishedAtSeconds": 42.0},
             "log": {"warnings": 0, "errors": $errors, "firstError": $first}}
            JSON
            """.Replace("\r\n", "\n"));
        // The script is started as a program, so it needs the execute bit, which a newly written
        // file lacks; Windows has no such mode to set.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>How many pixels of the chart are close to <paramref name="colour"/>.</summary>
    private static int PixelsNear(string png, SKColor colour)
    {
        using var bitmap = SKBitmap.Decode(png);
        var n = 0;
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                // Adds up the differences of the three channels. The margin of 60 lets slightly
                // blended edge pixels count while clearly different colours stay out.
                if (Math.Abs(c.Red - colour.Red) + Math.Abs(c.Green - colour.Green) + Math.Abs(c.Blue - colour.Blue) < 60) n++;
            }
        return n;
    }

    [Fact]
    public void Two_seeds_of_the_real_game_give_the_table_the_timeline_and_the_charts()
    {
        var outDir = _folder["sim"];
        var (exit, output, error) = Tool("simulate", "--seeds", "1-2", "--minutes", "0.75", "--skip-tutorial", "--out", outDir);

        Assert.True(exit == 0, output + error);
        var summary = File.ReadAllLines(Path.Combine(outDir, Simulator.SUMMARY_TSV));
        // One header line and one line for each of the two seeds.
        Assert.Equal(3, summary.Length);
        Assert.Equal(["1", "2"], summary.Skip(1).Select(l => l.Split('\t')[0]));
        // The last column holds the errors, and "0" stands for a run without any.
        Assert.All(summary.Skip(1), l => Assert.Equal("0", l.Split('\t')[^1]));
        // 45 s of play: samples at 10, 20, 30 and 40 s for each seed.
        var timeline = File.ReadAllLines(Path.Combine(outDir, Simulator.TIMELINE_TSV));
        Assert.Equal(["seed", "time", "soft"], timeline[0].Split('\t').Take(3));
        // Two seeds with four samples each give eight lines under the header.
        Assert.Equal(8, timeline.Length - 1);
        foreach (var (file, _, _, _) in SimulationCharts.Charts)
        {
            using var png = SKBitmap.Decode(Path.Combine(outDir, file));
            Assert.Equal(SimulationCharts.WIDTH, png.Width);
        }
        Assert.True(File.Exists(Path.Combine(outDir, "runs", "seed-2", "save", "settings.json")));
    }

    [Fact]
    public void Each_seed_is_one_line_of_its_own_colour_on_every_chart()
    {
        var outDir = _folder["sim"];
        // Seeds 1 and 3 leave a gap, so the expected colours follow a line's position in the list
        // and not the seed's number.
        var (exit, output, error) = Tool("simulate", "--seeds", "1,3", "--minutes", "1", "--out", outDir, "--program", FakeGame());

        Assert.True(exit == 0, output + error);
        // The chart colours of the first two lines.
        SKColor[] seedColours = [SKColor.Parse("#1f77b4"), SKColor.Parse("#ff7f0e")];
        foreach (var chart in new[] { "money.png", "purchases.png", "rooms.png" })
            foreach (var colour in seedColours)
                Assert.True(PixelsNear(Path.Combine(outDir, chart), colour) > 100, $"{chart} has no line of {colour}");
        var markdown = File.ReadAllText(Path.Combine(outDir, Simulator.SUMMARY_MD));
        // Traced for seed 3: 60 s is 1 minute, 3 * 100 is 300 collected, 5 spent, 3 * 30 is 90
        // left. The room first shows as open in the sample at 30 s, hence 1 (0:30); one security
        // and one cashier make 2 staff, and 42 s is 0:42.
        Assert.Contains("| 3 | 1 | 300 | 5 | 90 | 3 | 3 | 1 (0:30) | 2 | 0:42 | 0 |", markdown);
        // The two reports differ because their numbers grow with the seed, so the notice about
        // identical games must not appear.
        Assert.DoesNotContain("exactly the same game", markdown);
    }

    [Fact]
    public void A_seed_that_logged_an_error_or_died_makes_the_simulation_fail_but_every_seed_is_reported()
    {
        var outDir = _folder["sim"];
        // Seed 2 finishes but reports an error, and seed 4 exits with code 3 before it writes a
        // report; 1 and 3 are clean runs around them.
        var (exit, output, error) = Tool("simulate", "--seeds", "1-4", "--minutes", "1", "--out", outDir, "--program", FakeGame(errorSeed: 2, crashSeed: 4));

        Assert.Equal(ToolProgram.EXIT_FAILED, exit);
        Assert.Contains("seed 2: 1 errors logged, the first: Can`t find ParamValueConfig", error);
        Assert.Contains("seed 4: the run wrote no report (exit code 3", error);
        Assert.DoesNotContain("seed 1:", error);
        var rows = File.ReadAllLines(Path.Combine(outDir, Simulator.SUMMARY_TSV)).Skip(1).Select(l => l.Split('\t')).ToList();
        Assert.Equal(["0", "1: Can`t find ParamValueConfig", "0"], rows.Take(3).Select(r => r[^1]));
        // A run without a report still gets its row and counts as one error, with the reason in
        // the same cell.
        Assert.StartsWith("1: the run wrote no report", rows[3][^1]);
        // The script prints this to its error stream, so that stream has to end up in the run's
        // log.
        Assert.Contains("crashed", File.ReadAllText(Path.Combine(outDir, "runs", "seed-4", "game.log")));
        Assert.True(File.Exists(Path.Combine(outDir, "money.png")));
    }

    /// <summary>
    /// A seed named twice is kept once, as in "1-3,2,7". In "-2--1" the first and last minus are
    /// signs and the middle one marks the range.
    /// </summary>
    [Theory]
    [InlineData("1-8", new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData("4", new[] { 4 })]
    [InlineData("1,4,9", new[] { 1, 4, 9 })]
    [InlineData("1-3,2,7", new[] { 1, 2, 3, 7 })]
    [InlineData("-2--1", new[] { -2, -1 })]
    public void Seeds_are_read_as_ranges_and_lists(string text, int[] seeds) => Assert.Equal(seeds, SimulationOptions.ParseSeeds(text));

    [Theory]
    [InlineData("--seeds", "8-1", "runs backwards")]
    [InlineData("--seeds", "one", "is not a whole number")]
    [InlineData("--seeds", "1-100000", "at most 256 seeds")]
    [InlineData("--minutes", "0", "--minutes needs")]
    [InlineData("--minutes", "ten", "--minutes needs")]
    [InlineData("--parallel", "0", "--parallel needs")]
    [InlineData("--program", "/no/such/game.dll", "does not exist")]
    public void A_bad_simulate_option_says_what_is_wrong_with_exit_code_2(string option, string value, string message)
    {
        var args = new Dictionary<string, string> { ["--seeds"] = "1-2", ["--minutes"] = "1", ["--out"] = _folder["sim"] };
        // Replaces one of the valid defaults or adds a further option, so each case has a single
        // fault and the message can be tied to it.
        args[option] = value;
        var (exit, _, error) = Tool(["simulate", .. args.SelectMany(kv => new[] { kv.Key, kv.Value })]);
        Assert.Equal(ToolProgram.EXIT_USAGE, exit);
        Assert.Contains(message, error);
        // Options are checked before anything is created, so a refused command leaves no output
        // folder.
        Assert.False(Directory.Exists(_folder["sim"]));
    }
}
