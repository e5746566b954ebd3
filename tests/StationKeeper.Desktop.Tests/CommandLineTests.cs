/*
 * Checks what CommandLine.TryParse makes of the desktop program's arguments and when RunLimits
 * ends a run. The parsing tests pass argument arrays straight in, without starting a process, and
 * compare the parsed options or the exact refusal text. The limit tests build RunLimits from a
 * frame count and a number of seconds, either of which may be null.
 */
namespace StationKeeper.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionReachesTheHostOrTheGame()
    {
        // The seed "-4" shows that a value may begin with a dash without being read as an option.
        var ok = CommandLine.TryParse(
            ["--headless", "--seconds", "2.5", "--frames", "30", "--autoplay", "--save-dir", "/tmp/sk", "--report", "r.json",
             "--seed", "-4", "--dev", "--skip-tutorial", "--width", "960", "--height", "540", "--fullscreen"],
            out var o, out var error);

        Assert.True(ok, error);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(30, o.Frames);
        Assert.Equal("r.json", o.ReportPath);
        Assert.Equal((960, 540), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        // Compares the launch options as one object, which relies on their comparing by value; an
        // option that wrongly changed another compared setting would fail too.
        Assert.Equal(new Game.Core.GameLaunchOptions
        {
            Headless = true, Autoplay = true, SaveDir = "/tmp/sk", Seed = -4, Dev = true, SkipTutorial = true,
        }, o.Game);
    }

    [Fact]
    public void A_screenshot_is_taken_in_window_mode()
    {
        Assert.True(CommandLine.TryParse(["--screenshot", "s.png", "--frames", "10"], out var o, out var error), error);
        Assert.Equal("s.png", o.ScreenshotPath);
    }

    [Fact]
    public void NoOptionsOpenTheDefaultWindowForAnEndlessRun()
    {
        Assert.True(CommandLine.TryParse([], out var o, out _));
        Assert.False(o.Headless);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.True(new RunLimits(o.Frames, o.Seconds).IsUnlimited);
    }

    /// <summary>
    /// The first cell is the expected message and the rest become args. A missing value is tried
    /// both at the end of the line and before another option. "NaN" parses as a number, so it needs
    /// its own refusal. The two upper limits agree at 60 frames a second: 604800 × 60 = 36288000.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--speed'", "--speed", "2")]
    [InlineData("--frames needs a positive whole number", "--frames", "0")]
    [InlineData("--frames needs a positive whole number", "--frames", "1.5")]
    [InlineData("--seconds needs a positive number of seconds", "--seconds", "-1")]
    [InlineData("--seconds needs a positive number of seconds", "--seconds", "NaN")]
    [InlineData("--seed needs a whole number", "--seed", "x")]
    [InlineData("--width needs a positive whole number of pixels", "--width", "-5")]
    [InlineData("--height needs a positive whole number of pixels", "--height")]
    [InlineData("--save-dir needs a folder", "--save-dir", "--headless")]
    [InlineData("--report needs a file name", "--report")]
    [InlineData("unknown option 'extra'", "--headless", "extra")]
    [InlineData("--screenshot needs a window: it cannot be used with --headless", "--screenshot", "s.png", "--headless")]
    [InlineData("--save-dir needs a folder, not an empty name", "--save-dir", "")]
    [InlineData("--save-dir needs a folder, not an empty name", "--save-dir", "  ")]
    [InlineData("--seconds is at most 604800 (a week of game time)", "--seconds", "1e99")]
    [InlineData("--seconds is at most 604800 (a week of game time)", "--seconds", "604800.5")]
    [InlineData("--frames is at most 36288000 (a week of game time)", "--frames", "36288001")]
    public void BadInputIsRefusedWithAReason(string expected, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Either limit alone ends the run, and reaching it exactly counts. At 60 frames a second,
    /// frame 119 stands at 1.9833 s, short of 2, while frame 120 may land a hair above 2 through
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(10L, null, 9L, 0.0, false)]
    [InlineData(10L, null, 10L, 0.0, true)]
    [InlineData(null, 2.0, 119L, 1.9833, false)]
    [InlineData(null, 2.0, 120L, 2.0000000005, true)]
    [InlineData(1000L, 2.0, 120L, 2.0, true)]
    public void RunEndsAtTheFirstLimitReached(long? frames, double? seconds, long atFrames, double atSeconds, bool reached) =>
        Assert.Equal(reached, new RunLimits(frames, seconds).Reached(atFrames, atSeconds));
}
