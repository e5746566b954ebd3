using System.Diagnostics;
using System.Globalization;

namespace StationKeeper.Tools.Simulation;

/// <summary>
/// One seed's run: the game program headless with the bot, in a process of its own (the game keeps
/// process-wide state), with its own save folder, report and console log under "runs/seed-N".
/// </summary>
public sealed class SeedRun
{
    public SeedRun(int seed, string outDir)
    {
        Seed = seed;
        Folder = Path.Combine(outDir, "runs", "seed-" + seed.ToString(CultureInfo.InvariantCulture));
    }

    public int Seed { get; }
    public string Folder { get; }
    public string ReportPath => Path.Combine(Folder, "report.json");
    public string LogPath => Path.Combine(Folder, "game.log");
    public int ExitCode { get; private set; } = -1;
    public SeedReport? Report { get; private set; }

    /// <summary>Why the run gave no usable report, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Errors of the run: those its log counted, or one when it failed outright.</summary>
    public int Errors => Report is null ? 1 : Report.Errors + (ExitCode == 0 ? 0 : 1);

    public async Task RunAsync(SimulationOptions options, CancellationToken cancel)
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        Directory.CreateDirectory(Folder);
        var info = StartInfo(options);
        using var process = new Process { StartInfo = info };
        await using var log = new StreamWriter(LogPath);
        var gate = new object();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (gate) log.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (gate) log.WriteLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Far more than the game needs (it runs many times faster than real time), so only a hung run is stopped.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(120 + options.Minutes * 60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
            Failure = $"the run did not end in time and was stopped (see {LogPath})";
        }
        ExitCode = process.ExitCode;
        if (!File.Exists(ReportPath))
        {
            Failure ??= $"the run wrote no report (exit code {ExitCode}; see {LogPath})";
            return;
        }
        try
        {
            Report = SeedReport.Read(ReportPath);
            if (ExitCode != 0) Failure ??= $"the game ended with exit code {ExitCode} (see {LogPath})";
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            Failure = $"the report '{ReportPath}' cannot be read: {e.Message}";
        }
    }

    private ProcessStartInfo StartInfo(SimulationOptions options)
    {
        var dll = options.Program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" : options.Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        if (dll) info.ArgumentList.Add(options.Program);
        foreach (var a in new[] { "--headless", "--autoplay", "--seconds", (options.Minutes * 60).ToString(CultureInfo.InvariantCulture),
                     "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--save-dir", Path.Combine(Folder, "save"), "--report", ReportPath })
            info.ArgumentList.Add(a);
        if (options.SkipTutorial) info.ArgumentList.Add("--skip-tutorial");
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return info;
    }
}
