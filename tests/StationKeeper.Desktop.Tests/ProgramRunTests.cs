/*
 * Checks the game program by its exit codes, error lines, JSON report and saved screenshot. All
 * tests but one start it through ProgramProcess.Run; those that need files keep them in a
 * TempFolder and read them before it is deleted on dispose. The remaining test calls Program.Run
 * inside the test process, because it inspects the loaded assemblies. The window tests skip
 * themselves when the machine lacks what they need, and the screenshot test compares pixels with
 * the floor colour read from the level file.
 */
using System.Text.Json;

namespace StationKeeper.Desktop.Tests;

/// <summary>The real program, started as a player would start it.</summary>
public sealed class ProgramRunTests
{
    [Fact]
    public void HeadlessRunEndsCleanlyAndWritesItsReport()
    {
        using var temp = new TempFolder();
        var report = temp.File("report.json");

        var run = ProgramProcess.Run(["--headless", "--frames", "120", "--save-dir", temp.File("save"), "--report", report, "--seed", "7"]);

        // Passing the result as the message puts the program's output into a failed test's report.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.ErrorLines);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(120, doc.RootElement.GetProperty("frames").GetInt64());
        // 120 frames giving 2.0 s means that a headless frame advances the game by 1/60 s.
        Assert.Equal(2.0, doc.RootElement.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(0, doc.RootElement.GetProperty("log").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void HeadlessRunNeverLoadsTheWindowLibrary()
    {
        using var temp = new TempFolder();
        var options = new HostOptions
        {
            Headless = true,
            Frames = 30,
            ReportPath = temp.File("report.json"),
            Game = new Game.Core.GameLaunchOptions { Headless = true, SaveDir = temp.File("save") },
        };

        // Runs in this process, since the check below can only see assemblies loaded here; another
        // test that loaded Raylib-cs earlier in the same process would make it fail.
        Assert.Equal(Program.EXIT_OK, Program.Run(options));

        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
        Assert.True(File.Exists(options.ReportPath));
    }

    [Fact]
    public void HeadlessRunStopsAfterTheGameSecondsAsked()
    {
        using var temp = new TempFolder();
        var report = temp.File("report.json");

        var run = ProgramProcess.Run(["--headless", "--seconds", "1.5", "--save-dir", temp.File("save"), "--report", report]);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // At 60 frames per game second, 1.5 s is 90 frames.
        Assert.Equal(90, doc.RootElement.GetProperty("frames").GetInt64());
    }

    /// <summary>
    /// The cases are a value that is not a number, an unknown option and an option without its
    /// value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--no-such-option")]
    [InlineData("--width")]
    public void BadOptionPrintsUsageAndExitsWithTwo(params string[] args)
    {
        var run = ProgramProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.StdErr);
    }

    [SkippableFact]
    public void WindowRunWithoutADisplayEndsWithOneClearErrorAndStillReports()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X11 one");
        Skip.IfNot(System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _), "the X11 client library is not installed");
        // Takes the first number from 600 to 799 with neither a socket nor a lock file, so that no
        // local server answers there and opening the window must fail.
        var free = Enumerable.Range(600, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        using var temp = new TempFolder();
        var report = temp.File("report.json");

        var run = ProgramProcess.Run(["--frames", "10", "--save-dir", temp.File("save"), "--report", report], display: $":{free}");

        Assert.True(run.ExitCode == 1, run.ToString());
        var error = Assert.Single(run.ErrorLines);
        Assert.Contains($"The game window could not be opened: the X display ':{free}' cannot be opened.", error);
        Assert.True(File.Exists(report));
    }

    [SkippableFact]
    public void WindowRunDrawsTheSceneAndSavesTheLastFrame()
    {
        using var display = VirtualDisplay.Acquire();
        Skip.If(display.Display is null, display.Reason);
        using var temp = new TempFolder();
        // TempFolder creates only its own root, so the program has to create the shots folder.
        var shot = temp.File("shots/last.png");

        var run = ProgramProcess.Run(["--frames", "120", "--screenshot", shot, "--save-dir", temp.File("save"), "--width", "960", "--height", "540"], display.Display);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.ErrorLines);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);
        var image = PngImage.Read(shot);
        Assert.Equal(960, image.Width);
        Assert.Equal(540, image.Height);
        // A lit, shaded scene has many colours; a blank or cleared frame has one covering nearly everything.
        Assert.True(image.DistinctColours() > 500, $"only {image.DistinctColours()} colours");
        Assert.True(image.DominantShare() < 0.92, $"one colour covers {image.DominantShare():P0}");
        // The middle of the frame is the level itself: room 1's floor, where the player starts, in the colour the
        // level gives it (lit or shaded, it keeps its hue), not the sky a frame without the world would show.
        var floor = Room1FloorColour();
        Assert.True(image.ShareOfHue(0.25, 0.3, 0.75, 0.8, floor, 0.015) > 0.3,
            $"the middle of the frame is not room 1's floor: {image.ShareOfHue(0.25, 0.3, 0.75, 0.8, floor, 0.015):P0} of it has the floor's hue");
        Assert.True(image.ShareOfHue(0.25, 0.3, 0.75, 0.8, SKY, 0.01) < 0.1, "the sky shows where the level should be");
        // The HUD across the top-left differs from the world in the middle of the screen.
        var hud = image.MeanColour(0.0, 0.0, 0.25, 0.1);
        var world = image.MeanColour(0.375, 0.4, 0.625, 0.6);
        // Straight-line distance in RGB: a difference of 12 in each channel gives about 20.8 and
        // passes, 11 gives about 19.1 and fails.
        var distance = Math.Sqrt(Math.Pow(hud.R - world.R, 2) + Math.Pow(hud.G - world.G, 2) + Math.Pow(hud.B - world.B, 2));
        Assert.True(distance > 20, $"HUD {hud} and world {world} look alike");
    }

    /// <summary>The clear colour of the window: what shows where nothing of the world is drawn.</summary>
    private static readonly (byte R, byte G, byte B) SKY = (92, 112, 140);

    /// <summary>Room 1's floor colour as the level file gives it.</summary>
    private static (byte R, byte G, byte B) Room1FloorColour()
    {
        var level = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "Level1.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(level));
        foreach (var group in doc.RootElement.GetProperty("children").EnumerateArray())
        {
            // Only direct children of a top-level group named Floor are searched, and the first
            // Room1 found is used.
            if (group.GetProperty("name").GetString() != "Floor") continue;
            foreach (var floor in group.GetProperty("children").EnumerateArray())
            {
                if (floor.GetProperty("name").GetString() != "Room1") continue;
                // The colour must be in the first component, as at least six hex digits after an
                // optional #: #5C708C gives (92, 112, 140), and digits after the sixth are
                // ignored.
                var hex = floor.GetProperty("components")[0].GetProperty("Color").GetString()!.TrimStart('#');
                return (Convert.ToByte(hex[..2], 16), Convert.ToByte(hex[2..4], 16), Convert.ToByte(hex[4..6], 16));
            }
        }
        // Throwing here keeps the screenshot from being compared with a colour the level does not
        // contain.
        throw new InvalidOperationException($"{level} has no Floor/Room1");
    }
}
