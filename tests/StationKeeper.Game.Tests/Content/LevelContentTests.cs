using StationKeeper.Engine.Content;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Content;

/// <summary>The shipped level 1, read through the real template registry: its floor plan and what the game needs from it.</summary>
public sealed class LevelContentTests
{
    private static readonly Lazy<LevelView> _level = new(LoadLevel);

    private static LevelView LoadLevel()
    {
        using var log = new LogCapture();
        var prefabs = Prefabs.Load(ResourceStore.Default);
        var level = prefabs.LoadPrefab<LevelView>(l => l.Id == 1);
        Assert.NotNull(level);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        return level;
    }

    private static GameObject Root => _level.Value.GameObject;

    private static GameObject Find(string path) =>
        Root.Transform.Find(path)?.GameObject ?? throw new Xunit.Sdk.XunitException($"the level has no object '{path}'");

    [Fact]
    public void Level_1_loads_from_the_registry_without_warnings()
    {
        var level = _level.Value;
        Assert.Equal(1, level.Id);
        Assert.Equal([1, 2, 3], level.RoomEnterListeners.Select(r => r.RoomId));
        foreach (var t in new[] { level.PlayerSpawnPoint, level.LeavePrisonerPoint, level.LeaveVisitorPoint, level.TutorialSpawnSoft, level.LeaveJustifiedPoint, level.LeaveConvictedPoint })
            Assert.Same(Root, t!.Root().GameObject);
    }

    [Fact]
    public void Walls_and_floors_are_drawn_solids_and_doors_let_units_through()
    {
        var walls = Find("Walls").Transform;
        Assert.True(walls.ChildCount >= 20);
        for (var i = 0; i < walls.ChildCount; i++)
        {
            var wall = walls.GetChild(i).GameObject;
            Assert.False(wall.GetComponent<BoxCollider>()!.IsTrigger, wall.Name);
            Assert.NotNull(wall.GetComponent<ShapeRenderer>());
        }

        var floors = Find("Floor").Transform;
        for (var i = 0; i < floors.ChildCount; i++)
        {
            var piece = floors.GetChild(i).GameObject;
            Assert.NotNull(piece.GetComponent<ShapeRenderer>());
            if (piece.GetComponent<BoxCollider>() is not { } floor) continue; // painted lines
            Assert.False(floor.IsTrigger);
            Assert.Equal(0f, floor.Center.Y * piece.Transform.LocalScale.Y + floor.Size.Y * piece.Transform.LocalScale.Y / 2f, 3); // walkable top at height 0
        }

        var doors = Find("Doors").Transform;
        Assert.True(doors.ChildCount >= 7);
        for (var i = 0; i < doors.ChildCount; i++)
        {
            var door = doors.GetChild(i).GameObject;
            Assert.True(door.GetComponent<BoxCollider>()!.IsTrigger, door.Name);
            Assert.NotNull(door.GetComponent<NavWalkable>());
        }
    }

    [Fact]
    public void Every_floor_zone_is_a_trigger_or_a_painted_marking()
    {
        var zones = Root.GetComponentsInChildren<FloorZoneVisual>(includeInactive: true);
        Assert.True(zones.Count >= 40, $"only {zones.Count} zones");
        foreach (var z in zones)
        {
            if (z.GetComponent<Collider>() is { } c) Assert.True(c.IsTrigger, PathOf(z.GameObject));
        }
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

internal static class TransformRootExtensions
{
    public static Transform Root(this Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t;
    }
}
