/*
 * Runs the built desktop program as a child process so that tests can check its exit code and text
 * output. Run prepares the start info, gathers both output streams in the background, waits with a
 * time limit and returns a Result; Start hands over a live process that the caller must end. Both
 * go through Info, which launches the build found by ProgramDll through dotnet unless Run is given
 * another executable.
 */
using System.Diagnostics;
using System.Text;

namespace StationKeeper.Desktop.Tests;

/// <summary>Runs the built game program in its own process and collects what it printed.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public IEnumerable<string> ErrorLines =>
            StdErr.Split('\n').Where(l => l.Contains("[ERROR]", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal));

        public override string ToString() => $"exit {ExitCode}\n--- stderr ---\n{StdErr}\n--- stdout ---\n{StdOut}";
    }

    /// <summary>The program's own build output (beside its native libraries and settings).</summary>
    public static string ProgramDll()
    {
        var baseDir = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(baseDir);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "StationKeeper.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException($"The repository root was not found above {baseDir}.");
        // tests/<project>/bin/<Configuration>/<framework>/
        var framework = new DirectoryInfo(baseDir.TrimEnd(Path.DirectorySeparatorChar)).Name;
        // From tests/X/bin/Debug/F/ the last folder gives F and its parent gives Debug, so the
        // tests start the program build that matches their own.
        var configuration = new DirectoryInfo(baseDir.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var dll = Path.Combine(dir.FullName, "src", "StationKeeper.Desktop", "bin", configuration, framework, "StationKeeper.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The game program is not built.", dll);
        return dll;
    }

    /// <summary>Starts the program with its output thrown away; the caller ends it and waits.</summary>
    public static Process Start(IEnumerable<string> args)
    {
        var info = Info(args, null);
        // Nobody reads these streams here; a redirected pipe left unread would fill up and block
        // the program.
        info.RedirectStandardOutput = false;
        info.RedirectStandardError = false;
        return Process.Start(info) ?? throw new InvalidOperationException("The game program did not start.");
    }

    private static ProcessStartInfo Info(IEnumerable<string> args, string? display, string? program = null)
    {
        var info = new ProcessStartInfo(program ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // Only dotnet needs the DLL path, and it must come before the program's own arguments.
        if (program is null) info.ArgumentList.Add(ProgramDll());
        foreach (var a in args) info.ArgumentList.Add(a);
        // A null display leaves the inherited DISPLAY as it is.
        if (display is not null) info.Environment["DISPLAY"] = display;
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return info;
    }

    /// <summary>Runs the built program (or <paramref name="program"/>, an executable such as a published one) to its end.</summary>
    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 120, string? program = null)
    {
        var info = Info(args, display, program);
        using var process = new Process { StartInfo = info };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // The handlers run on other threads, hence the locks; null data marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s.\n{stderr}");
        }
        // The timed wait can return while output is still being delivered; this one also waits for
        // both streams to end, so the result holds all the text.
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
