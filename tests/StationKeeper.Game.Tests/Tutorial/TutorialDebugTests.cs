/*
 * Prints the state of a running tutorial to the xUnit output and asserts nothing, so a test here
 * fails only when something throws. One test takes a single snapshot after three seconds; the
 * other lets the autoplay bot play and logs its progress, then lists the points as they ended up.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;
using Xunit.Abstractions;

namespace StationKeeper.Game.Tests.Tutorial;

public sealed class TutorialDebugTests(ITestOutputHelper output)
{
    [Fact]
    public void Debug()
    {
        using var h = new GameHarness(tutorial: true);
        h.StepSeconds(3);
        var t = h.Resolve<TutorialSystem>();
        output.WriteLine($"playing {t.IsPlaying} step {t.CurrentStep?.StepId} {t.CurrentStep?.StepAction}");
        var sd = h.Resolve<SceneData>();
        output.WriteLine($"unit {sd.TutorialUnit} spawn {sd.SpawnPoint} car {sd.Car}");
        foreach (var p in h.Resolve<PointsFactory>().GetPoints())
            if (p is PrisonerSeatsPoint b) output.WriteLine($"bench {b.GameObject.Name} bought {b.IsBought} active {b.GameObject.ActiveInHierarchy} free {b.GetFreePoint()}");
        foreach (var u in h.Resolve<UnitFactory>().GetAllUnit()) output.WriteLine($"u {u.Skin} {u.State} {u.Transform.Position}");
    }
}
public sealed class TutorialDebug2Tests(ITestOutputHelper output)
{
    [Fact]
    public void Debug2()
    {
        using var h = new GameHarness(tutorial: true);
        h.StepSeconds(3);
        var game = h.Resolve<GameSystem>();
        var bot = Autoplay.Start(h.Session.Container);
        var t = h.Resolve<TutorialSystem>();
        var cam = h.Resolve<StationKeeper.Game.UI.GameCamera>();
        var input = h.Resolve<PlayerInputSystem>();
        var ta = h.Resolve<StationKeeper.Game.UI.TargetArrow>();
        // The game is stepped before the line is written, so the line labelled 0 shows the state
        // two seconds into the loop and the one labelled 118 shows it after 120, on top of the
        // three seconds stepped earlier.
        for (int i = 0; i < 60; i++) { h.StepSeconds(2); output.WriteLine($"{i*2} step {t.CurrentStep?.StepId} soft {game.Soft.Value} cam {cam.IsMoving} blocked {input.IsBlocked} bot {bot.Target} player {h.Resolve<PlayerView>().Transform.Position} arrow {ta.State} {ta.Target?.Position}"); }
        foreach (var p in h.Resolve<PointsFactory>().GetPoints())
            output.WriteLine($"pt {p.GameObject.Name} {p.Type} bought {p.IsBought} lvl {p.Level} active {p.GameObject.ActiveInHierarchy}");
    }
}
