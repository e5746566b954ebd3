/*
 * Runs the natively compiled program and the built one on the same arguments and demands the same
 * results. One test plays a seeded game with each, compares reports and save bytes, then lets each
 * continue from the other's save; the other damages the same content file in a copy of each
 * program and compares the error messages. Both are skipped while the environment variable is
 * unset. In the helpers a null program stands for the built one.
 */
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
        // An unset variable skips the test, but a wrong path fails it, so a mistyped setting does
        // not pass as a skip.
        Assert.True(File.Exists(native), $"{VARIABLE}={native}: no such program");
        using var temp = new TempFolder();

        // The name passed here also names the save folder and the report, which is how later lines
        // find them.
        var played = Play(null, temp, "built");
        var playedNatively = Play(native, temp, "native");

        Assert.Equal(WithoutTimings(played), WithoutTimings(playedNatively));
        // Two runs in which nothing happened would be equal too; a jailed prisoner proves that the
        // game was really played.
        Assert.True(played["counters"]!["prisonersJailed"]!.GetValue<double>() > 0, played.ToJsonString());
        // Must come before GoOn, which starts further runs on these same save folders.
        Assert.Equal(File.ReadAllBytes(Path.Combine(temp.File("built"), SettingsStore.FILE_NAME)),
            File.ReadAllBytes(Path.Combine(temp.File("native"), SettingsStore.FILE_NAME)));

        // Each program goes on from the other's save.
        var goneOnNatively = GoOn(native, temp.File("built"), temp.File("native-goes-on.json"));
        var goneOn = GoOn(null, temp.File("native"), temp.File("built-goes-on.json"));
        Assert.Equal(WithoutTimings(goneOn), WithoutTimings(goneOnNatively));
        // The continued run lasts one frame, so money and level must still be those the first game
        // ended with; a new game in place of the loaded one would show here.
        Assert.Equal(played["soft"]!.GetValue<double>(), goneOn["soft"]!.GetValue<double>());
        Assert.Equal(played["level"]!.GetValue<double>(), goneOn["level"]!.GetValue<double>());
    }

    /// <summary>
    /// The third cell is a small instruction that Break carries out: "half", "drop:KEY" or
    /// "replace:OLD=&gt;NEW".
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        { "a file cut short", "Localization.json", "half" },
        { "a balance without its records", "Balance/GameBalanceConfigs.json", "drop:_defaultBalance" },
        { "a number its enumeration does not define", "Localization.json", "replace:\"_language\": 1=>\"_language\": 99" },
    };

    [SkippableTheory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_stops_the_native_program_with_the_built_one_s_message(string broken, string file, string edit)
    {
        var native = Environment.GetEnvironmentVariable(VARIABLE);
        Skip.If(string.IsNullOrEmpty(native), $"{VARIABLE} names no natively published program");
        using var temp = new TempFolder();
        var built = Path.GetDirectoryName(ProgramProcess.ProgramDll())!;
        // The built program needs its assemblies and JSON files beside it, the native one just its
        // executable. Working on copies keeps the damage out of the real build folders.
        var builtCopy = CopyProgram(built, temp.File("built"), "*.dll", "*.json");
        var nativeCopy = CopyProgram(Path.GetDirectoryName(native)!, temp.File("native"), Path.GetFileName(native));
        Break(Path.Combine(builtCopy, "Resources", file), edit);
        Break(Path.Combine(nativeCopy, "Resources", file), edit);

        string[] args = ["--headless", "--frames", "1", "--save-dir", temp.File("save")];
        // The built program is a DLL started through dotnet, so its path goes first among the
        // arguments; the native one is started directly.
        var fromBuilt = ProgramProcess.Run([Path.Combine(builtCopy, "StationKeeper.Desktop.dll"), .. args], program: "dotnet");
        var fromNative = ProgramProcess.Run(args, program: Path.Combine(nativeCopy, Path.GetFileName(native)));

        Assert.True(fromBuilt.ExitCode == 1, $"{broken}: {fromBuilt}");
        Assert.True(fromNative.ExitCode == 1, $"{broken}: {fromNative}");
        var message = Assert.Single(fromBuilt.ErrorLines);
        // Each message may hold the path of its own copy, so both paths are replaced by the same
        // word before comparing.
        Assert.Equal(message.Replace(builtCopy, "PROGRAM"), Assert.Single(fromNative.ErrorLines).Replace(nativeCopy, "PROGRAM"));
    }

    private static string CopyProgram(string from, string to, params string[] patterns)
    {
        Directory.CreateDirectory(to);
        foreach (var pattern in patterns)
            foreach (var f in Directory.GetFiles(from, pattern)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        // The executable without an extension matches neither "*.dll" nor "*.json". The second
        // test avoids copying it twice, since File.Copy throws when the target exists.
        if (File.Exists(Path.Combine(from, "StationKeeper.Desktop")) && !File.Exists(Path.Combine(to, "StationKeeper.Desktop")))
            File.Copy(Path.Combine(from, "StationKeeper.Desktop"), Path.Combine(to, "StationKeeper.Desktop"));
        foreach (var f in Directory.GetFiles(Path.Combine(from, "Resources"), "*", SearchOption.AllDirectories))
        {
            // The path is taken relative to the program folder, not to Resources, so the Resources
            // level is kept in the copy.
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    private static void Break(string file, string edit)
    {
        var text = File.ReadAllText(file);
        if (edit == "half") text = text[..(text.Length / 2)];
        else if (edit.StartsWith("drop:", StringComparison.Ordinal))
        {
            // Comments are skipped because the parser rejects them by default; they are gone from
            // the file written back.
            var root = JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
            // If the key is no longer in the content, the test fails here instead of running on an
            // undamaged file.
            Assert.True(root.Remove(edit["drop:".Length..]), edit);
            text = root.ToJsonString();
        }
        else
        {
            // For "replace:A=>B" the first part is A without its prefix and the second is B. The
            // replacement applies wherever A occurs in the file.
            var (from, to) = (edit["replace:".Length..].Split("=>")[0], edit.Split("=>")[1]);
            Assert.Contains(from, text);
            text = text.Replace(from, to, StringComparison.Ordinal);
        }
        File.WriteAllText(file, text);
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

    /// <summary>
    /// Plays a single frame on an existing save, without the bot and without a seed.
    /// </summary>
    private static JsonNode GoOn(string? program, string saveDir, string report)
    {
        var run = ProgramProcess.Run(["--headless", "--frames", "1", "--save-dir", saveDir, "--report", report], program: program);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.ErrorLines);
        return JsonNode.Parse(File.ReadAllText(report))!;
    }

    /// <summary>
    /// Removes the two measured values, which vary from run to run even for the same game. Working
    /// on a clone leaves the report whole for later checks.
    /// </summary>
    private static string WithoutTimings(JsonNode report)
    {
        var copy = report.DeepClone().AsObject();
        copy.Remove("frameMs");
        copy.Remove("allocatedBytesPerFrame");
        return copy.ToJsonString();
    }
}
