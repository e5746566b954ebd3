using System.Text.Json.Nodes;
using StationKeeper.Engine.Storage;

namespace StationKeeper.Desktop.Tests;

/// <summary>
/// The published program is compiled natively, ahead of time: it must play, save and load exactly as the program the
/// other tests run. Set STATIONKEEPER_NATIVE_PROGRAM to a published program (`dotnet publish src/StationKeeper.Desktop
/// -c Release -o DIR`, then DIR/StationKeeper.Desktop); the continuous integration run does.
/// </summary>
public sealed class NativeProgramTests
{
    private const string VARIABLE = "STATIONKEEPER_NATIVE_PROGRAM";

    [SkippableFact]
    public void The_native_program_plays_saves_and_loads_exactly_as_the_built_one()
    {
        var native = Environment.GetEnvironmentVariable(VARIABLE);
        Skip.If(string.IsNullOrEmpty(native), $"{VARIABLE} names no natively published program");
        Assert.True(File.Exists(native), $"{VARIABLE}={native}: no such program");
        using var temp = new TempFolder();

        var played = Play(null, temp, "built");
        var playedNatively = Play(native, temp, "native");

        Assert.Equal(WithoutTimings(played), WithoutTimings(playedNatively));
        Assert.True(played["counters"]!["prisonersJailed"]!.GetValue<double>() > 0, played.ToJsonString());
        Assert.Equal(File.ReadAllBytes(Path.Combine(temp.File("built"), SettingsStore.FILE_NAME)),
            File.ReadAllBytes(Path.Combine(temp.File("native"), SettingsStore.FILE_NAME)));

        // Each program goes on from the other's save.
        var goneOnNatively = GoOn(native, temp.File("built"), temp.File("native-goes-on.json"));
        var goneOn = GoOn(null, temp.File("native"), temp.File("built-goes-on.json"));
        Assert.Equal(WithoutTimings(goneOn), WithoutTimings(goneOnNatively));
        Assert.Equal(played["soft"]!.GetValue<double>(), goneOn["soft"]!.GetValue<double>());
        Assert.Equal(played["level"]!.GetValue<double>(), goneOn["level"]!.GetValue<double>());
    }

    private static JsonNode Play(string? program, TempFolder temp, string name)
    {
        var report = temp.File(name + ".json");
        var run = ProgramProcess.Run(["--headless", "--autoplay", "--seconds", "300", "--seed", "7", "--save-dir", temp.File(name), "--report", report],
            program: program);
        Assert.True(run.ExitCode == 0, $"{name}: {run}");
        Assert.Empty(run.ErrorLines);
        return JsonNode.Parse(File.ReadAllText(report))!;
    }

    private static JsonNode GoOn(string? program, string saveDir, string report)
    {
        var run = ProgramProcess.Run(["--headless", "--frames", "1", "--save-dir", saveDir, "--report", report], program: program);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.ErrorLines);
        return JsonNode.Parse(File.ReadAllText(report))!;
    }

    private static string WithoutTimings(JsonNode report)
    {
        var copy = report.DeepClone().AsObject();
        copy.Remove("frameMs");
        copy.Remove("allocatedBytesPerFrame");
        return copy.ToJsonString();
    }
}
