using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// The windowed run: opens the window, feeds the input, runs one game frame per drawn frame with the
/// real frame time, draws the world and the screen overlay, and saves the last frame when asked.
/// Everything that touches the window library lives under this namespace; headless runs never get here.
/// </summary>
internal static class WindowRunner
{
    private const string TITLE = "StationKeeper";
    private const int DEFAULT_FPS = 60;
    private const float MAX_FRAME_SECONDS = 0.1f;
    private const int MIN_WIDTH = 640;
    private const int MIN_HEIGHT = 360;
    private const int WARM_UP_FRAMES = 30;

    private static readonly DrawErrors _errors = new();

    /// <summary>
    /// Opens the window with <paramref name="display"/>'s frame rate and vertical sync and loads what draws into
    /// it; touches nothing of the game, which may be building meanwhile. Never throws: a failure is kept in the
    /// returned window, for <see cref="Run"/> to report.
    /// </summary>
    public static GameWindow Open(HostOptions options, DisplaySettings display)
    {
        FontAtlas? font = null;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            WindowLibraryLog.Install();
            if (!DisplayProbe.CanOpenWindow(out var reason))
                return GameWindow.Failed($"The game window could not be opened: {reason}. Run with --headless, or start a display (for example with xvfb-run).");
            var fps = display.TargetFrameRate > 0 ? display.TargetFrameRate : DEFAULT_FPS;
            Raylib.SetConfigFlags(display.VSyncCount > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
            // The display can go away between the probe and the library's own connection (or the library may find no
            // window it can make): the library's log says so, and the start ends there with the error.
            WindowLibraryLog.SetOpening(true);
            Raylib.InitWindow(options.Width, options.Height, TITLE);
            WindowLibraryLog.SetOpening(false);
            if (!Raylib.IsWindowReady()) return GameWindow.Failed("The game window could not be opened (is there a display?).");
            Raylib.SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
            if (options.Fullscreen) GoFullscreen();
            // Escape closes the game's open window, not the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(fps);
            // The window library's own calls stay on this thread: it is not safe to use while it opens the window.
            font = FontLibrary.Rasterise();
            return GameWindow.Opened(fps, font);
        }
        catch (Exception e)
        {
            return GameWindow.Failed(e);
        }
        finally
        {
            // Not taken by a window (it failed after it opened): freed.
            font?.Dispose();
        }
    }

    /// <summary>Plays <paramref name="session"/> in <paramref name="window"/> until the run ends; reports a window that did not open.</summary>
    public static int Run(GameWindow window, GameSession session, HostOptions options, RunLimits limits, Func<bool> stopRequested)
    {
        switch (window.Failure)
        {
            case Exception e:
                Log.Exception(e);
                return Program.EXIT_FAILED;
            case string message:
                Log.Error(message);
                return Program.EXIT_FAILED;
        }
        if (window.Audio is { } audio) session.World.SetService<Engine.Audio.IAudioOutput>(audio);
        return Loop(session, options, limits, stopRequested, window);
    }

    private static void GoFullscreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    private static int Loop(GameSession session, HostOptions options, RunLimits limits, Func<bool> stopRequested, GameWindow window)
    {
        var world = session.World;
        var input = world.GetService<InputState>() ?? new InputState();
        var audio = window.Audio;
        var fps = window.Fps;
        var renderer = window.Renderer!;
        var sprites = window.Sprites!;
        var ui = new ScreenUiDrawer(new RaylibUiPainter(window.Fonts!, sprites));
        sprites.Resolver = name => FindSprite(world, name);
        var stats = new FrameStats();
        var watch = new Stopwatch();
        var captured = false;
        var frameSeconds = 1f / fps;
        var allocatedAtWarmUp = 0L;

        while (!Raylib.WindowShouldClose() && !stopRequested() && !limits.Reached(session.Frames, world.Time.Time))
        {
            watch.Restart();
            input.BeginFrame();
            RaylibInput.Fill(input);
            session.Frame(frameSeconds);
            audio?.Update();

            // The game's own world, always: a frame with nothing of the game in it shows the sky, never a stand-in.
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.Prepare(world, screen);

            var last = limits.Reached(session.Frames, world.Time.Time);
            DrawFrame(renderer, ui, world, screen);
            if (last && options.ScreenshotPath is { } shot)
            {
                SaveScreenshot(shot);
                captured = true;
            }
            Raylib.EndDrawing();
            stats.Add((float)watch.Elapsed.TotalMilliseconds);
            if (stats.Count == WARM_UP_FRAMES) allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            frameSeconds = Math.Clamp(Raylib.GetFrameTime(), 0f, MAX_FRAME_SECONDS);
            if (frameSeconds <= 0f) frameSeconds = 1f / fps;
        }

        if (!captured && options.ScreenshotPath is { } path)
        {
            // The run ended another way (window closed, stopped): draw the current state once more to save it.
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.Prepare(world, screen);
            DrawFrame(renderer, ui, world, screen);
            SaveScreenshot(path);
            Raylib.EndDrawing();
        }

        _errors.Summarise();
        if (session.Options.Dev)
        {
            var (mean, p50, p99, max) = stats.Summary();
            var steady = stats.Count > WARM_UP_FRAMES ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (stats.Count - WARM_UP_FRAMES) : 0;
            Log.Info($"Window frames: {stats.Count}, mean {mean:F2} ms, p50 {p50:F2} ms, p99 {p99:F2} ms, max {max:F2} ms (target {fps} fps), "
                + $"draw calls {renderer.DrawCalls}, objects drawn {renderer.ObjectsDrawn}, vertices {renderer.VerticesDrawn}, {steady} bytes allocated per frame after the first {WARM_UP_FRAMES}.");
        }
        return Program.EXIT_OK;
    }

    /// <summary>A sprite by name from the world's sprite source (a service, or the UI's).</summary>
    private static Sprite? FindSprite(World world, string name) =>
        (world.GetService<IUiSpriteSource>() ?? UIEventSystem.Find(world)?.SpriteSource)?.GetSprite(name);

    private static void DrawFrame(WorldRenderer renderer, ScreenUiDrawer ui, World world, Vector2 screen)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WorldRenderer.SkyColour);
        try
        {
            renderer.Draw(world);
        }
        catch (Exception e)
        {
            _errors.Report(e);
        }
        try
        {
            ui.Draw(world, screen);
            if (world.GetService<FloatingJoystick>() is { IsActiveAndEnabled: true } joystick) JoystickPainter.Draw(joystick);
        }
        catch (Exception e)
        {
            _errors.Report(e);
        }
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error($"The screenshot could not be written to '{full}'.");
        }
        catch (Exception e)
        {
            Log.Error($"The screenshot could not be written to '{path}': {e.Message}");
        }
    }
}
