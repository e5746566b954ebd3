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
            // A busy machine may take a while to bring the server up.
            while (watch.Elapsed < START_TIMEOUT && !server.HasExited && !File.Exists(socket)) Thread.Sleep(50);
            if (!server.HasExited && File.Exists(socket)) return new VirtualDisplay($":{n}", server, n, "");
            var exited = server.HasExited;
            Stop(server, n);
            // A server that gave up on its own lost the race for this number; one that never came up is stuck.
            if (!exited) break;
        }
        return new VirtualDisplay(null, null, -1, "Xvfb could not be started on any free display number");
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
        var lockFile = $"/tmp/.X{number}-lock";
        try
        {
            if (!File.Exists(lockFile) || !int.TryParse(File.ReadAllText(lockFile).Trim(), out var owner) || owner != pid) return;
            File.Delete($"/tmp/.X11-unix/X{number}");
            File.Delete(lockFile);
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
