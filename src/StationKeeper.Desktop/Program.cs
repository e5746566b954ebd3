using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Desktop;

/// <summary>The game's desktop program: reads the command line, runs the game headless or in a window.</summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    private static volatile bool _stopRequested;

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"StationKeeper: {error}");
            Console.Error.WriteLine(CommandLine.USAGE);
            return EXIT_USAGE;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.USAGE);
            return EXIT_OK;
        }
        if (StartChecks.Check(options) is { } problem)
        {
            Console.Error.WriteLine($"StationKeeper: {problem}");
            return EXIT_USAGE;
        }
        ConsoleLog.Attach();
        // Ctrl-C and SIGTERM end the run the normal way: the frame loop stops, the game saves, the report is written.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            _stopRequested = true;
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            _stopRequested = true;
        });
        return Run(options);
    }

    /// <summary>Runs the game with <paramref name="options"/> and returns the exit code.</summary>
    public static int Run(HostOptions options)
    {
        var world = new World();
        // The host fills the input each frame; the scene brings its own joystick.
        InputState.Of(world);
        GameSession session;
        try
        {
            session = GameSession.Start(world, options.Game);
        }
        catch (StationKeeper.Engine.Content.ContentException e)
        {
            // Bad designer data: one message naming the file and the problem is all the designer needs.
            Log.Error(e.Message);
            return EXIT_FAILED;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return EXIT_FAILED;
        }

        var exit = EXIT_OK;
        using (session)
        {
            var limits = new RunLimits(options.Frames, options.Seconds);
            try
            {
                if (options.Headless) HeadlessRunner.Run(session, limits, static () => _stopRequested);
                else exit = RunWindow(session, options, limits);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                exit = EXIT_FAILED;
            }
            try
            {
                session.SaveOnExit();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                exit = EXIT_FAILED;
            }
            if (options.ReportPath is { } report)
            {
                try
                {
                    session.WriteReport(report);
                }
                catch (Exception e)
                {
                    Log.Error($"Could not write the run report to '{report}': {e.Message}");
                    exit = EXIT_FAILED;
                }
            }
        }
        return exit;
    }

    // Kept apart so that a headless run never loads the window library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(GameSession session, HostOptions options, RunLimits limits) =>
        Rendering.WindowRunner.Run(session, options, limits, static () => _stopRequested);
}
