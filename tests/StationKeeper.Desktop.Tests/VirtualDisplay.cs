using System.Diagnostics;

namespace StationKeeper.Desktop.Tests;

/// <summary>
/// An X display for window tests: the session's own when DISPLAY is set, otherwise a private Xvfb server
/// on a free display number, stopped on dispose. <see cref="Display"/> is null, with <see cref="Reason"/>,
/// when neither can be had.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string? display, Process? server, string reason)
    {
        Display = display;
        _server = server;
        Reason = reason;
    }

    public string? Display { get; }
    public string Reason { get; }

    public static VirtualDisplay Acquire(int width = 1280, int height = 720)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null, "");
        if (!OperatingSystem.IsLinux()) return new VirtualDisplay(null, null, "no DISPLAY is set and Xvfb is only started on Linux");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return new VirtualDisplay(null, null, "no DISPLAY is set and no Xvfb is installed (apt-get install -y xvfb)");

        for (var n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
            var server = Process.Start(info);
            if (server is null) continue;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists(socket)) Thread.Sleep(50);
            if (!server.HasExited && File.Exists(socket)) return new VirtualDisplay($":{n}", server, "");
            Stop(server);
        }
        return new VirtualDisplay(null, null, "Xvfb could not be started on any free display number");
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }

    public void Dispose()
    {
        if (_server is not null) Stop(_server);
    }
}
