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
    /// <summary>Kills in the regular test run (about 0.8 s each); tools/kill-test.sh runs 50 or more through SK_KILLS.</summary>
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

    public static Process StartGame(string dll, string saveDir, float seconds, List<string>? output = null)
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
        void Keep(object _, DataReceivedEventArgs e)
        {
            if (output is null || e.Data is null) return;
            lock (output) output.Add(e.Data);
        }
        process.OutputDataReceived += Keep;
        process.ErrorDataReceived += Keep;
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
            // Long enough never to end by itself before the kill, however fast the game steps (a week, the most allowed).
            using var process = StartGame(dll!, _saveDir, 604800f);
            // Start-up takes about 0.25 s; after that a snapshot is taken every few milliseconds and written about
            // once a wall-clock second, so the kills spread over the first two writes.
            Thread.Sleep(random.Next(50, 1500));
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

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_on_a_corrupted_settings_file_keeps_the_bad_text_writes_a_fresh_snapshot_and_exits_0(bool onlyTheSnapshot)
    {
        var dll = DesktopDll();
        Skip.If(dll is null, "the desktop program is not built");
        const string BAD = "{\"_gameDataStr\": \"{broken";
        var file = Path.Combine(_saveDir, SettingsStore.FILE_NAME);
        if (onlyTheSnapshot)
        {
            var store = new SettingsStore(_saveDir);
            store.SetString(SaveSystem.KEY, BAD);
            store.Flush();
        }
        else File.WriteAllText(file, BAD);

        var output = new List<string>();
        int exitCode;
        using (var process = StartGame(dll!, _saveDir, 4f, output))
        {
            Assert.True(process.WaitForExit(30_000));
            process.WaitForExit();
            exitCode = process.ExitCode;
        }

        Assert.Equal(0, exitCode);
        var kept = onlyTheSnapshot ? SaveSystem.UNREADABLE_PREFIX + "*" : SettingsStore.FILE_NAME + SettingsStore.CORRUPT_SUFFIX + "*";
        var copy = Assert.Single(Directory.GetFiles(_saveDir, kept));
        Assert.Equal(BAD, File.ReadAllText(copy));
        if (onlyTheSnapshot) lock (output) Assert.Contains(output, l => l.Contains("(0004) Error. Load preview save. "));
        Snapshot.Decode(new SettingsStore(_saveDir).GetString(SaveSystem.KEY));
    }
}
