/*
 * Starts the desktop program as a separate process to check its refusals at startup and its save
 * at the end. Two tests hand it unusable paths and expect exit code 2 with a reason on the error
 * stream; the third ends a run by time limit or by signal and compares the JSON report with the
 * save. Each test case works in its own TempFolder. The paths and the kill command are those of a
 * Unix system.
 */
using System.Diagnostics;
using System.Text.Json;

namespace StationKeeper.Desktop.Tests;

/// <summary>The program refuses paths it could not use before the game starts, and saves the game however a run ends.</summary>
public sealed class ExitAndStartCheckTests
{
    /// <summary>
    /// Each row pairs a fragment of the expected message with the arguments. The cases differ in
    /// cause: a device instead of a folder, system trees that take no new entries, a 300-character
    /// name beyond the usual limit of 255, and a folder given as the report file.
    /// </summary>
    public static TheoryData<string, string[]> UnusablePaths()
    {
        var data = new TheoryData<string, string[]>
        {
            { "cannot be used", ["--save-dir", "/dev/null"] },
            { "cannot be used", ["--save-dir", "/proc/stationkeeper"] },
            { "cannot be used", ["--save-dir", "/sys"] },
            { "cannot be used", ["--save-dir", Path.Combine(Path.GetTempPath(), new string('s', 300))] },
            { "cannot be written", ["--report", "/proc/report.json"] },
            { "cannot be written", ["--report", Path.GetTempPath()] },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void A_save_folder_or_report_that_cannot_be_written_is_refused_with_one_line_before_the_game_starts(string expected, string[] args)
    {
        using var temp = new TempFolder();
        var all = new List<string> { "--headless", "--frames", "10" };
        // Report rows get a usable save folder, so the report path is the one thing wrong.
        if (!args.Contains("--save-dir")) all.AddRange(["--save-dir", temp.File("save")]);
        all.AddRange(args);

        var run = ProgramProcess.Run(all);

        Assert.True(run.ExitCode == 2, run.ToString());
        // Exactly one line means that no stack trace or second complaint follows the reason; empty
        // standard output is checked below.
        var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("StationKeeper: the ", line);
        Assert.Contains(expected, line);
        Assert.Empty(run.StdOut.Trim());
    }

    [Fact]
    public void A_file_in_place_of_the_save_folder_is_refused_and_left_alone()
    {
        using var temp = new TempFolder();
        var file = temp.File("not-a-folder");
        File.WriteAllText(file, "mine");

        var run = ProgramProcess.Run(["--headless", "--frames", "10", "--save-dir", file]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("it is a file, not a folder", run.StdErr);
        // Reading the file back shows that the refusal did not overwrite it.
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("SIGINT")]
    [InlineData("SIGQUIT")]
    [InlineData("SIGTERM")]
    public void However_the_run_ends_the_save_holds_the_reports_final_money_and_stations(string ending)
    {
        using var temp = new TempFolder();
        var save = temp.File("save");
        var report = temp.File("report.json");
        // The signal cases get a far-off limit, so that the signal and not the clock ends the run.
        string[] args = ["--headless", "--autoplay", "--seed", "3", "--save-dir", save, "--report", report,
                         "--seconds", ending == "seconds" ? "61.3" : "100000"];

        int exit;
        if (ending == "seconds") exit = ProgramProcess.Run(args).ExitCode;
        else
        {
            using var process = ProgramProcess.Start(args);
            // Let it play well past the first autosave, then end it as a person or a service manager would.
            var settings = Path.Combine(save, "settings.json");
            // Polling for the settings file makes the signal reach a running game instead of one
            // still starting; after 60 s the wait gives up and the test goes on.
            var watch = Stopwatch.StartNew();
            while (!File.Exists(settings) && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Thread.Sleep(1500);
            // Cuts off "SIG", so "SIGTERM" is sent as "kill -TERM".
            using (var kill = Process.Start("kill", ["-" + ending[3..], process.Id.ToString()])) kill.WaitForExit();
            Assert.True(process.WaitForExit(60_000), "the program did not end on " + ending);
            exit = process.ExitCode;
        }

        // A signal must end the program as an orderly exit with code 0, just as the time limit
        // does.
        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // The save nests JSON as text inside JSON: settings.json holds the snapshot as a string,
        // which in turn holds the game data and the points as strings, so each level is parsed
        // anew.
        using var settingsDoc = JsonDocument.Parse(File.ReadAllText(Path.Combine(save, "settings.json")));
        using var snapshot = JsonDocument.Parse(settingsDoc.RootElement.GetProperty("snapshot").GetString()!);
        using var game = JsonDocument.Parse(snapshot.RootElement.GetProperty("_gameDataStr").GetString()!);
        using var points = JsonDocument.Parse(snapshot.RootElement.GetProperty("_pointsDataStr").GetString()!);

        // Single fails if the entry is missing or doubled. Both amounts are read as float, so they
        // can be compared without a tolerance.
        var savedSoft = game.RootElement.GetProperty("Params").EnumerateArray().Single(p => p.GetProperty("Type").GetInt32() == 1).GetProperty("Value").GetSingle();
        Assert.Equal(root.GetProperty("soft").GetSingle(), savedSoft);
        var reported = root.GetProperty("stations").EnumerateArray().Select(s => (s.GetProperty("id").GetInt32(), s.GetProperty("bought").GetBoolean(), s.GetProperty("level").GetInt32()));
        var saved = points.RootElement.GetProperty("Points").EnumerateArray().Select(p => (p.GetProperty("Id").GetInt32(), p.GetProperty("IsBought").GetBoolean(), p.GetProperty("Level").GetInt32()));
        // Compares the sequences in order, so the report and the save must list the same stations
        // in the same order.
        Assert.Equal(reported, saved);
        // Report and save could also agree in a game that had hardly begun, so a minimum of game
        // time is required.
        Assert.True(root.GetProperty("gameSeconds").GetDouble() > 3.5);
    }
}
