using System.Diagnostics;
using System.Runtime.InteropServices;

namespace StationKeeper.Desktop.Tests;

/// <summary>
/// An X display for window tests: the session's own when DISPLAY is set, otherwise a private Xvfb server
/// on a free display number, stopped on dispose with its lock file and socket removed. <see cref="Display"/> is null, with <see cref="Reason"/>,
/// when neither can be had.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private const int SIGTERM = 15;
    private static readonly TimeSpan START_TIMEOUT = TimeSpan.FromSeconds(30);

    private static readonly object _gate = new();
    private static int _nextNumber;

    private readonly Process? _server;
    private readonly int _number;

    private VirtualDisplay(string? display, Process? server, int number, string reason)
    {
        Display = display;
        _server = server;
        _number = number;
        Reason = reason;
    }

    public string? Display { get; }
    public string Reason { get; }

    public static VirtualDisplay Acquire(int width = 1280, int height = 720)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null, -1, "");
        if (!OperatingSystem.IsLinux()) return new VirtualDisplay(null, null, -1, "no DISPLAY is set and Xvfb is only started on Linux");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return new VirtualDisplay(null, null, -1, "no DISPLAY is set and no Xvfb is installed (apt-get install -y xvfb)");

        // Window tests of this run may ask at the same time: each takes the next number, so they never start servers on one.
        lock (_gate)
        {
            for (var n = Math.Max(_nextNumber, 90 + Environment.ProcessId % 50); n < 400; n++)
            {
                _nextNumber = n + 1;
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var display = TryStart(xvfb, n, width, height, out var stuck);
                if (display is not null) return display;
                if (stuck) break;
            }
        }
        return new VirtualDisplay(null, null, -1, "Xvfb could not be started on any free display number");
    }

    /// <summary>
    /// A server on display <paramref name="n"/>, or null when another one took the number first (then try the next)
    /// or it never came up (<paramref name="stuck"/>: give up).
    /// </summary>
    private static VirtualDisplay? TryStart(string xvfb, int n, int width, int height, out bool stuck)
    {
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        stuck = false;
        var server = Process.Start(info);
        if (server is null) return null;
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{n}";
        var watch = Stopwatch.StartNew();
        // A busy machine may take a while to bring the server up.
        while (watch.Elapsed < START_TIMEOUT && !server.HasExited && !File.Exists(socket)) Thread.Sleep(50);
        // The socket must be this server's: one of another run may have taken the number just before.
        if (!server.HasExited && File.Exists(socket) && LockOwner(n) == server.Id) return new VirtualDisplay($":{n}", server, n, "");
        stuck = !server.HasExited && !File.Exists(socket);
        Stop(server, n);
        return null;
    }

    /// <summary>The process id written in the display's lock file, or -1.</summary>
    private static int LockOwner(int number)
    {
        try
        {
            var path = $"/tmp/.X{number}-lock";
            return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), out var owner) ? owner : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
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

    /// <summary>
    /// Asks the server to end (it then removes its own lock file and socket), kills it when it does not,
    /// and removes what a killed server leaves behind.
    /// </summary>
    private static void Stop(Process server, int number)
    {
        var pid = -1;
        try
        {
            if (!server.HasExited)
            {
                pid = server.Id;
                if (Kill(pid, SIGTERM) != 0 || !server.WaitForExit(5000))
                {
                    server.Kill();
                    server.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
        if (pid > 0) RemoveLeftovers(number, pid);
    }

    /// <summary>Deletes the display's lock file and socket when the lock still names the stopped server.</summary>
    private static void RemoveLeftovers(int number, int pid)
    {
        if (LockOwner(number) != pid) return;
        try
        {
            File.Delete($"/tmp/.X11-unix/X{number}");
            File.Delete($"/tmp/.X{number}-lock");
        }
        catch (IOException)
        {
            // Another server took the number meanwhile.
        }
        catch (UnauthorizedAccessException)
        {
            // Not ours to remove.
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (_server is not null) Stop(_server, _number);
    }
}
