using System.Diagnostics;
using System.Text.Json;
using StationKeeper.Engine.Storage;
using StationKeeper.Game.Systems;
using Xunit.Abstractions;

namespace StationKeeper.Game.Tests.Systems;

/// <summary>
/// The real program, headless, killed with SIGKILL at random moments over and over on one save folder:
/// every next start must find a settings file it can read, and an unreadable snapshot is never lost.
/// </summary>
public sealed class KilledRunTests : IDisposable
{
    /// <summary>Kills in the regular test run (about 0.4 s each); tools/kill-test.sh runs 50 or more through SK_KILLS.</summary>
    public const int DEFAULT_KILLS = 12;

    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "sk-kill-" + Guid.NewGuid().ToString("N"));

    private readonly ITestOutputHelper _output;

    public KilledRunTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_saveDir);
    }

    public void Dispose() => Directory.Delete(_saveDir, true);

    /// <summary>The desktop program built beside this test project (same configuration), or none.</summary>
    public static string? DesktopDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = dir.Parent?.Name ?? "Debug";
        var tfm = dir.Name;
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "StationKeeper.slnx"))) dir = dir.Parent;
        if (dir is null) return null;
        var dll = Path.Combine(dir.FullName, "src", "StationKeeper.Desktop", "bin", configuration, tfm, "StationKeeper.Desktop.dll");
        return File.Exists(dll) ? dll : null;
    }

    public static Process StartGame(string dll, string saveDir, float seconds)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--headless", "--save-dir", saveDir, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>What the next start reads: the settings file must be a JSON object of texts and whole numbers, its snapshot a whole snapshot.</summary>
    private void AssertReadable(int kill)
    {
        var file = Path.Combine(_saveDir, SettingsStore.FILE_NAME);
        if (!File.Exists(file))
        {
            Assert.False(File.Exists(file + SettingsStore.BACKUP_SUFFIX), $"kill {kill}: a backup copy but no settings file");
            return;
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        if (doc.RootElement.TryGetProperty(SaveSystem.KEY, out var snapshot)) Snapshot.Decode(snapshot.GetString()!);
        Assert.Empty(Directory.GetFiles(_saveDir, "*" + SettingsStore.CORRUPT_SUFFIX + "*"));
        Assert.Empty(Directory.GetFiles(_saveDir, SaveSystem.UNREADABLE_PREFIX + "*"));
    }

    [SkippableFact]
    public void Killing_the_game_at_any_moment_never_leaves_a_settings_file_the_next_start_cannot_read()
    {
        var dll = DesktopDll();
        Skip.If(dll is null, "the desktop program is not built");
        var kills = int.TryParse(Environment.GetEnvironmentVariable("SK_KILLS"), out var n) && n > 0 ? n : DEFAULT_KILLS;
        var random = new System.Random(Environment.TickCount);
        var watch = Stopwatch.StartNew();
        var killedWhileRunning = 0;
        for (var kill = 1; kill <= kills; kill++)
        {
            using var process = StartGame(dll!, _saveDir, 600f);
            // Start-up takes about 0.25 s; after that a snapshot is written every few milliseconds.
            Thread.Sleep(random.Next(50, 700));
            if (!process.HasExited)
            {
                process.Kill();
                killedWhileRunning++;
            }
            Assert.True(process.WaitForExit(10_000), $"kill {kill}: the program did not stop");
            AssertReadable(kill);
        }

        // A whole run afterwards starts from what the kills left and ends normally with a good snapshot.
        using (var last = StartGame(dll!, _saveDir, 4f))
        {
            Assert.True(last.WaitForExit(30_000));
            Assert.Equal(0, last.ExitCode);
        }
        AssertReadable(kills + 1);
        Assert.Equal(kills, killedWhileRunning);
        _output.WriteLine($"{kills} kills at random moments in {watch.Elapsed.TotalSeconds:0.0} s: every settings file was readable.");
    }

    [SkippableFact]
    public void A_run_on_a_settings_file_with_an_unreadable_snapshot_keeps_the_text_writes_a_fresh_one_and_exits_0()
    {
        var dll = DesktopDll();
        Skip.If(dll is null, "the desktop program is not built");
        const string BAD = "{\"_gameDataStr\": \"{broken";
        var store = new SettingsStore(_saveDir);
        store.SetString(SaveSystem.KEY, BAD);
        store.Flush();

        using var process = StartGame(dll!, _saveDir, 4f);
        var output = new List<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        Assert.True(process.WaitForExit(30_000));
        process.WaitForExit();

        Assert.Equal(0, process.ExitCode);
        lock (output) Assert.Contains(output, l => l.Contains("(0004) Error. Load preview save. "));
        var copy = Assert.Single(Directory.GetFiles(_saveDir, SaveSystem.UNREADABLE_PREFIX + "*"));
        Assert.Equal(BAD, File.ReadAllText(copy));
        var fresh = new SettingsStore(_saveDir).GetString(SaveSystem.KEY);
        Snapshot.Decode(fresh);
    }
}
