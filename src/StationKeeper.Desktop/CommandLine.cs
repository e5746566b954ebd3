/*
 * Turns the argument list into one HostOptions, or into an error message that Program prints above
 * the usage text before leaving with its usage exit code. TryParse walks the list once from left
 * to right, and options that take a value consume the following argument as well. The first
 * problem found ends the parse. The host's switches and the game's launch options are gathered in
 * two separate records and joined only on success. Numbers are read with the invariant culture, so
 * a command line means the same on every machine.
 */
using System.Globalization;

namespace StationKeeper.Desktop;

/// <summary>Reads the program's options.</summary>
public static class CommandLine
{
    /// <summary>The longest run asked for: a week of game time (in frames at 60 per second for --frames).</summary>
    public const double MAX_SECONDS = 7 * 24 * 3600;
    /// <summary>
    /// A week is 604,800 seconds, which makes 36,288,000 frames at 60 per second.
    /// </summary>
    public const long MAX_FRAMES = (long)MAX_SECONDS * 60;

    public const string USAGE = """
        Usage: StationKeeper.Desktop [options]
          --headless            no window; fixed step of 1/60 s, as fast as the machine goes
          --seconds S           stop after S seconds of game time
          --frames N            stop after N frames
          --autoplay            the built-in player bot takes the joystick
          --save-dir DIR        where the stored settings file (settings.json) lives
          --report FILE         write the run's summary as JSON when the run ends
          --screenshot FILE     window mode: save a PNG of the last frame
          --seed N              seed the game's random generator and the bot's habits (one seed replays exactly)
          --dev                 development switches (cheats, debug overlay)
          --skip-tutorial       start without the tutorial
          --tutorial            a new game runs the tutorial and the court guide
          --width W --height H  window size (default 1280x720)
          --fullscreen          start in full screen
          --help                show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        // Each option replaces these locals with a changed copy, so an option given twice keeps
        // its last value.
        var o = new HostOptions();
        var game = o.Game;
        error = "";
        // The out value is set to plain defaults here and replaced only at the very end, so a
        // failed parse hands back defaults and not a half-filled result.
        options = o;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop index onto it, so the
            // loop does not read it again as an option. Call it at most once per option.
            string? Value()
            {
                // A following "--" word counts as the next option, not as a value: "--report
                // --dev" gives null and leaves the index alone. A single dash passes, so "--seed
                // -5" reads -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                // Both records carry this switch, because the host picks its runner by one and the
                // game is started with the other.
                case "--headless": o = o with { Headless = true }; game = game with { Headless = true }; break;
                case "--autoplay": game = game with { Autoplay = true }; break;
                case "--dev": game = game with { Dev = true }; break;
                case "--skip-tutorial": game = game with { SkipTutorial = true }; break;
                case "--tutorial": game = game with { Tutorial = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                // Parsing goes on after help, so a bad option elsewhere on the line still ends in
                // an error instead of the help text.
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                case "--seconds":
                    // Written as !(secs > 0) so that NaN is refused too, since every comparison
                    // with NaN is false.
                    if (Value() is not { } s || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs > 0) || double.IsInfinity(secs))
                        return Fail(out error, "--seconds needs a positive number of seconds");
                    if (secs > MAX_SECONDS) return Fail(out error, $"--seconds is at most {MAX_SECONDS} (a week of game time)");
                    o = o with { Seconds = secs };
                    break;
                case "--frames":
                    if (!TryLong(Value(), 1, out var frames)) return Fail(out error, "--frames needs a positive whole number");
                    if (frames > MAX_FRAMES) return Fail(out error, $"--frames is at most {MAX_FRAMES} (a week of game time)");
                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    if (Value() is not { } seedText || !int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed needs a whole number");
                    game = game with { Seed = seed };
                    break;
                case "--width":
                    // The upper bound is tested before the cast below, so the long always fits an
                    // int.
                    if (!TryLong(Value(), 1, out var w) || w > 16384) return Fail(out error, "--width needs a positive whole number of pixels");
                    o = o with { Width = (int)w };
                    break;
                case "--height":
                    if (!TryLong(Value(), 1, out var h) || h > 16384) return Fail(out error, "--height needs a positive whole number of pixels");
                    o = o with { Height = (int)h };
                    break;
                case "--save-dir":
                    if (Value() is not { } dir) return Fail(out error, "--save-dir needs a folder");
                    // Blank names are refused, but a name that passes is kept as typed,
                    // surrounding spaces included.
                    if (dir.Trim().Length == 0) return Fail(out error, "--save-dir needs a folder, not an empty name");
                    game = game with { SaveDir = dir };
                    break;
                case "--report":
                    if (Value() is not { } report) return Fail(out error, "--report needs a file name");
                    o = o with { ReportPath = report };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot) return Fail(out error, "--screenshot needs a file name");
                    o = o with { ScreenshotPath = shot };
                    break;
                default:
                    return Fail(out error, $"unknown option '{arg}'");
            }
        }
        // Checked after the loop so that the two options clash in whichever order they were given.
        if (o.Headless && o.ScreenshotPath is not null)
            return Fail(out error, "--screenshot needs a window: it cannot be used with --headless");
        options = o with { Game = game };
        return true;
    }

    /// <summary>
    /// Reads a whole number of at least min. Null, which is what a missing value gives, fails like
    /// unreadable text, and so does a number too large for a long.
    /// </summary>
    private static bool TryLong(string? text, long min, out long value)
    {
        value = 0;
        return text is not null && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
    }

    /// <summary>
    /// Sets the message and returns false, so a caller can fail in a single return statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
