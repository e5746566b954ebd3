/*
 * Loads level 1 of a fresh game with the tutorial skipped and asks the navigation world for paths
 * across it. Start hands each test the game, the level and the navigation world, and Reaches turns
 * a path query into a yes or no. One test walks from the street and the player spawn to the
 * stations of room 1 and to the exits. The other probes the closed rooms before and after their
 * openers swap objects, with frames stepped in between.
 */
using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Content;

/// <summary>The live level 1 on the walkable floor: what units and the player must reach in a new game, and the closed rooms.</summary>
public sealed class LevelWalkingTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which both tests do through a using
    /// declaration. The level and navigation world belong to that game, so they are used only while
    /// it is alive.
    /// </summary>
    private static (GameHarness Game, LevelView Level, NavigationWorld Nav) Start()
    {
        var game = new GameHarness(skipTutorial: true);
        game.Step(2);
        return (game, game.Resolve<LevelSystem>().CurrentLevel!, NavigationWorld.Of(game.World));
    }

    /// <summary>
    /// A Complete status alone is not enough: the last corner must also lie within 0.6 of the
    /// target, measured on X and Z so that a raised pivot does not count against it. For a target
    /// at (3, 1, 4) and a last corner at (3.3, 0, 4.4) the distance is 0.5, which passes; exactly
    /// 0.6 fails. The caller supplies the corners list so that one buffer serves many queries.
    /// </summary>
    private static bool Reaches(NavigationWorld nav, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (nav.CalculatePath(from, to, corners) != NavPathStatus.Complete) return false;
        // The count is tested first because corners[^1] would throw on an empty list.
        return corners.Count > 0 && Vector2.Distance(new Vector2(corners[^1].X, corners[^1].Z), new Vector2(to.X, to.Z)) < 0.6f;
    }

    [Fact]
    public void From_the_street_and_the_player_spawn_every_open_station_of_room_1_is_reachable()
    {
        var (game, level, nav) = Start();
        using var _ = game;
        var corners = new List<Vector3>();
        var spawn = level.PlayerSpawnPoint!.Position;
        var street = level.GameObject.GetComponentInChildren<PrisonerSpawnPoint>(true)!.Transform.Position;
        var room1 = level.Transform.Find("Stations/Room1")!;

        // Every zone shown in a new game: purchase zones, trays, service spots, the trash, openers' zones.
        var zones = room1.GameObject.GetComponentsInChildren<InteractiveView>(includeInactive: false);
        // Without a minimum count the loop below would pass on an empty list, having checked
        // nothing.
        Assert.True(zones.Count >= 8);
        foreach (var z in zones)
        {
            var p = z.Transform.Position;
            Assert.True(Reaches(nav, spawn, p, corners), $"the player cannot walk to {Path(z.GameObject)}");
        }
        // Prisoners walk in from the street to the arrival seats, and from a cell's front to its register's queue.
        foreach (var seat in room1.GameObject.GetComponentsInChildren<PrisonerSeatView>(true).Where(s => s.Transform.Parent!.Name.StartsWith("Seats", StringComparison.Ordinal)))
            Assert.True(Reaches(nav, street, seat.Pos!.Position, corners), $"prisoners cannot reach {Path(seat.GameObject)}");
        // Through the bars' gate into every cell's beds.
        foreach (var cell in room1.GameObject.GetComponentsInChildren<BasePrisonCell>(true))
            foreach (var seat in cell.GameObject.GetComponentsInChildren<PrisonerSeatView>(true))
                Assert.True(Reaches(nav, street, seat.Pos!.Position, corners), $"prisoners cannot walk into {Path(seat.GameObject)}");
        // The true argument includes inactive objects, so queue points of stations not yet shown
        // must be reachable as well.
        foreach (var queue in room1.GameObject.GetComponentsInChildren<AIUnitStayPoint>(true))
            Assert.True(Reaches(nav, street, queue.Transform.Position, corners), $"prisoners cannot queue at {Path(queue.GameObject)}");
        // These four points are fields of the level, so each is checked from the street, while the
        // exit points below are searched for in the hierarchy and checked from the player spawn.
        foreach (var leave in new[] { level.LeavePrisonerPoint!, level.LeaveVisitorPoint!, level.LeaveJustifiedPoint!, level.LeaveConvictedPoint! })
            Assert.True(Reaches(nav, street, leave.Position, corners), $"leaving units cannot reach {leave.GameObject.Name}");
        foreach (var exit in level.GameObject.GetComponentsInChildren<BaseExitPoint>(true))
            Assert.True(Reaches(nav, spawn, exit.Transform.Position, corners), $"leaving units cannot reach {Path(exit.GameObject)}");
    }

    [Fact]
    public void Unbought_rooms_are_closed_until_their_opener_swaps_the_doorway()
    {
        var (game, level, nav) = Start();
        using var _ = game;
        var corners = new List<Vector3>();
        var inside = level.PlayerSpawnPoint!.Position;
        var openers = level.GameObject.GetComponentsInChildren<NewAreaPoint>(true);
        // The exact count keeps both loops from passing without work, and makes a level with more
        // or fewer openers fail here first.
        Assert.Equal(3, openers.Count);
        foreach (var opener in openers)
        {
            // A point two metres past the doorway, inside the closed room.
            var beyond = opener.Transform.Position + opener.Transform.Forward * 3.6f;
            // Each doorway is probed just before its own swap, so this answer is for a room whose
            // opener has not yet acted. The swap then applies the opener's two lists directly,
            // with no purchase made.
            Assert.False(Reaches(nav, inside, beyond, corners), $"{opener.GameObject.Name}: the closed room can be walked into");
            foreach (var go in opener.DeactivateWhenBuy) go.SetActive(false);
            foreach (var go in opener.ActivateWhenBuy) go.SetActive(true);
        }
        // Frames run after the swaps and before the second round of queries, so the paths are
        // asked of a world that has been stepped with the new doorways.
        game.Step(2);
        foreach (var opener in openers)
        {
            // The same 3.6 offset as in the first loop gives the same point, so the only
            // difference between the two answers is the swapped doorway.
            var beyond = opener.Transform.Position + opener.Transform.Forward * 3.6f;
            Assert.True(Reaches(nav, inside, beyond, corners), $"{opener.GameObject.Name}: the opened room cannot be walked into");
        }
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        // Parents are collected from the object up to the root, then reversed, so a failure
        // message reads root first, as in Level/Stations/Room1.
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
