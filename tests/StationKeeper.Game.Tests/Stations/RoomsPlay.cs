using System.Numerics;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Stations;

/// <summary>
/// The real level from a new game (the tutorial skipped unless a test asks for it), played through the joystick: opening rooms and
/// buying their stations by standing in their zones, fetching items from generators.
/// </summary>
internal static class RoomsPlay
{
    /// <summary>A game on the real level, past its loading screen and, for a saved game, its main menu (Play pressed).</summary>
    public static CoreLoopWorld NewGame(Action<string>? editResources = null, string? saveDir = null, int seed = 7, bool skipTutorial = true, bool? tutorial = null)
    {
        var w = new CoreLoopWorld(seed, editResources, fixture: null, saveDir: saveDir, skipTutorial: skipTutorial, tutorial: tutorial);
        var windows = w.Harness.StartOnHud();
        if (windows.GetWindow<MainWindow>() is { State: WindowState.Opened } menu)
        {
            w.Harness.SettleWindows();
            w.Harness.Click(menu.PlayButton!);
            w.Harness.SettleWindows();
        }
        return w;
    }

    public static T Named<T>(this CoreLoopWorld w, string name) where T : BasePointView =>
        w.Points.GetPoints().OfType<T>().Single(p => p.Name == name);

    /// <summary>Money for the test's purchases, as collected bills would give it.</summary>
    public static void GiveSoft(this CoreLoopWorld w, float amount) => w.Game.AddCurrency(GameParamType.Soft, amount, SoftReceivedPlace.none);

    /// <summary>Walks onto a zone and stands there until <paramref name="done"/> holds.</summary>
    public static void StandIn(this CoreLoopWorld w, Vector3 zone, Func<bool> done, float maxSeconds = 30f, string? what = null)
    {
        Assert.True(w.WalkTo(zone, 0.25f, 60f), $"could not walk to {what ?? zone.ToString()}; stands at {w.Player.Transform.Position}");
        w.Input.ClearVirtualStick();
        Assert.True(w.RunUntil(done, maxSeconds), $"standing at {what ?? zone.ToString()} did not do it");
    }

    /// <summary>Opens a room by standing still in its opener's zone with the money for it.</summary>
    public static NewAreaPoint Open(this CoreLoopWorld w, string opener)
    {
        var room = w.Named<NewAreaPoint>(opener);
        w.GiveSoft(Remaining(room));
        w.StandIn(room.InteractiveView1!.Transform.Position, () => room.IsBought, what: opener);
        return room;
    }

    /// <summary>Buys a station by standing in <paramref name="zone"/> with the money for it.</summary>
    public static void Buy(this CoreLoopWorld w, BasePointView station, Vector3 zone)
    {
        w.GiveSoft(Remaining(station));
        w.StandIn(zone, () => station.IsBought, what: station.Name);
    }

    public static float Remaining(BasePointView station)
    {
        var total = 0f;
        foreach (var p in station.Prices)
            if (p.Level == station.Level && !p.IsCompleted) total += p.Target - p.Current;
        return total;
    }

    /// <summary>Stands at the generator of <paramref name="kind"/> until the player carries <paramref name="count"/> of it.</summary>
    public static void Fetch(this CoreLoopWorld w, GameParamType kind, int count)
    {
        var generator = w.Points.GetPoints().OfType<BaseGeneratorView>().First(g => g.SpawnItemType == kind);
        w.StandIn(generator.CollectZone!.Transform.Position, () => w.Items.GetItemCountFromPlayer(kind) >= count, 60f, $"the {kind} generator");
    }

    /// <summary>Sets a parameter of the first level record of a station kind in the balance.</summary>
    public static void EditPointParam(string resources, PointType type, GameParamType param, float value) =>
        GameHarness.EditBalance(resources, balance =>
        {
            foreach (var point in balance["Points"]!.AsArray())
            {
                if ((int)point!["Type"]! != (int)type) continue;
                foreach (var p in point["Levels"]![0]!["Params"]!.AsArray())
                    if ((int)p!["ParamType"]! == (int)param) p["BaseValue"] = value;
            }
        });
}
