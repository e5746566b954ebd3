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
        // Ctrl-C, Ctrl-\ (Ctrl-Break) and SIGTERM end the run the normal way: the frame loop stops, the game saves, the
        // report is written. Signal registrations rather than the console's cancel-key event: setting up the console as a
        // terminal cost about 7 ms of every start, and the game never uses it as one.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, RequestStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        return Run(options);
    }

    private static void RequestStop(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    /// <summary>Runs the game with <paramref name="options"/> and returns the exit code.</summary>
    public static int Run(HostOptions options)
    {
        // The save's JSON writers and readers are built on a worker thread meanwhile, so that the first autosave
        // (or the save on the way out) does not wait for them.
        _ = Task.Run(StationKeeper.Game.Systems.SnapshotEncoder.WarmUp);
        var world = new World();
        // The host fills the input each frame; the scene brings its own joystick.
        InputState.Of(world);
        return options.Headless ? Play(StartSession(world, options), options, null) : PlayInWindow(world, options);
    }

    private static int PlayInWindow(World world, HostOptions options)
    {
        // The display policy is fixed, so it is known before the game is built: the game builds on a worker
        // thread while this one opens the window and loads what draws it (each takes a few hundred ms).
        var display = new DisplaySettings();
        ProjectInstaller.ApplyDisplayPolicy(display);
        world.SetService(display);
        var building = Task.Run(() => StartSession(world, options));
        var window = OpenWindow(options, display);
        return Play(building.GetAwaiter().GetResult(), options, window);
    }

    /// <summary>Builds the game in <paramref name="world"/>; null (with the error logged) when it cannot be built.</summary>
    private static GameSession? StartSession(World world, HostOptions options)
    {
        try
        {
            return GameSession.Start(world, options.Game);
        }
        catch (StationKeeper.Engine.Content.ContentException e)
        {
            // Bad designer data: one message naming the file and the problem is all the designer needs.
            Log.Error(e.Message);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return null;
    }

    /// <summary>Plays <paramref name="session"/> headless, or in <paramref name="window"/>, then saves and reports.</summary>
    private static int Play(GameSession? session, HostOptions options, IDisposable? window)
    {
        using var owned = window;
        if (session is null) return EXIT_FAILED;
        // The report's writer is made ready on a worker thread while the game plays, so the end of the run does not wait for it.
        if (options.ReportPath is not null) _ = Task.Run(ReportJsonWriter.WarmUp);
        var exit = EXIT_OK;
        using (session)
        {
            var limits = new RunLimits(options.Frames, options.Seconds);
            try
            {
                if (options.Headless) HeadlessRunner.Run(session, limits, static () => _stopRequested);
                else exit = RunWindow(session, options, limits, window!);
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
    private static IDisposable OpenWindow(HostOptions options, DisplaySettings display) => Rendering.WindowRunner.Open(options, display);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(GameSession session, HostOptions options, RunLimits limits, IDisposable window) =>
        Rendering.WindowRunner.Run((Rendering.GameWindow)window, session, options, limits, static () => _stopRequested);
}
