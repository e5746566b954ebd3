/*
 * Starts whole games and inspects what the installer bound: the tick order, shared instances and
 * pool sizes. Expected sizes are read from the scene's JSON rather than written here, so the data
 * can be tuned without touching the test. Two tests start the game from a temporary copy of
 * Resources with an edited scene, to see how it starts when a pool size or a placed object is
 * missing.
 */
using System.Text.Json.Nodes;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Core;

public sealed class CompositionRootTests
{
    [Fact]
    public void The_frame_loop_ticks_the_sixteen_systems_in_binding_order()
    {
        using var game = new GameHarness(skipTutorial: true);
        Type[] expected =
        [
            typeof(SimulatedAdNetwork), typeof(CheatsSystem), typeof(BoostSystem), typeof(ConnectionSystem), typeof(PlayerArrow), typeof(TargetArrow),
            typeof(WindowsSystem), typeof(PlayerInputSystem), typeof(PlayerView), typeof(MaxText), typeof(GameProgressFactory),
            typeof(PointsFactory), typeof(CollectableItemsFactory), typeof(UnitFactory), typeof(OffersFactory), typeof(RewardFactory),
        ];
        // The sequences are compared element by element on runtime type, so a swapped, missing or
        // additional system fails, not just a wrong count.
        Assert.Equal(expected, game.Session.Installer.TickList.Select(t => t.GetType()));
        game.AssertNoErrors();
    }

    [Fact]
    public void Every_system_factory_and_pool_is_bound_once_and_shared()
    {
        using var game = new GameHarness(skipTutorial: true);
        var c = game.Session.Container;
        Assert.Same(c.Resolve<GameSystem>(), c.Resolve<GameSystem>());
        // The flags must be one object across the project and session containers, or a flag set
        // through one would not be seen through the other.
        Assert.Same(game.Session.ProjectContainer.Resolve<GameFlags>(), c.Resolve<GameFlags>());
        // Each pool is made at load to the size the scene's data gives it.
        var sizes = SceneNode()["components"]!.AsArray().First(n => (string?)n!["type"] == "GameInstaller")!["_poolSizes"]!.AsArray()
            .ToDictionary(n => (string)n!["Pool"]!, n => (int)n!["Size"]!);
        Assert.Equal(sizes["Units"], c.Resolve<Engine.Container.ComponentPool<AIUnit>>().InitialSize);
        // TotalCreated equal to the initial size shows that the units were really made at load and
        // that starting the game needed no more than those.
        Assert.Equal(sizes["Units"], c.Resolve<Engine.Container.ComponentPool<AIUnit>>().TotalCreated);
        Assert.Equal(sizes["GameParams"], c.Resolve<Engine.Container.ObjectPool<GameParam>>().InitialSize);
        Assert.Equal(sizes["CollectableItems"], c.Resolve<Engine.Container.ComponentPool<CollectableItem>>().InitialSize);
        var tweens = game.World.GetService<Engine.Tweens.TweenManager>()!;
        Assert.Equal(sizes["Tweens"], tweens.MadeTweeners);
        Assert.Equal(sizes["TweenSequences"], tweens.MadeSequences);
        // Made is read from the type and not from this game's container, so it is checked as a
        // lower bound rather than an exact number.
        Assert.True(InvokeSystem.Made >= sizes["DeferredCalls"], $"{InvokeSystem.Made} deferred-call entries made");
        Assert.Equal("Units", c.Resolve<Engine.Container.ComponentPool<AIUnit>>().Group.Name);
        // GameSystem can be resolved on its own but must not be among the tickable systems.
        Assert.DoesNotContain(c.Resolve<GameSystem>(), c.ResolveAll<ITickableSystem>().Cast<object>());
    }

    /// <summary>
    /// Without an argument it reads the scene from the Resources beside the test binaries. The file
    /// is parsed anew on each call, so editing the returned tree changes nothing until it is
    /// written back.
    /// </summary>
    private static JsonObject SceneNode(string? resources = null) =>
        JsonNode.Parse(File.ReadAllText(ScenePath(resources ?? Path.Combine(AppContext.BaseDirectory, "Resources"))))!.AsObject();

    private static string ScenePath(string resources) => Path.Combine(resources, "Scenes", "GameScene.json");

    /// <summary>A copy of the real Resources whose game scene <paramref name="edit"/> changed.</summary>
    private static string ResourcesWithScene(Action<JsonObject> edit)
    {
        // Editing a copy leaves the shared Resources intact for other tests. The caller owns the
        // returned directory and must delete it.
        var resources = GameHarness.CopyResources();
        var scene = SceneNode(resources);
        edit(scene);
        File.WriteAllText(ScenePath(resources), scene.ToJsonString());
        return resources;
    }

    [Fact]
    public void A_pool_the_scene_gives_no_size_is_an_error_naming_it_and_starts_empty()
    {
        var resources = ResourcesWithScene(scene =>
        {
            var sizes = scene["components"]!.AsArray().First(n => (string?)n!["type"] == "GameInstaller")!["_poolSizes"]!.AsArray();
            // The entry is dropped completely rather than set to zero, so the installer finds no
            // size for this pool.
            sizes.Remove(sizes.First(n => (string?)n!["Pool"] == "RewardCases"));
        });
        // The game is declared inside the try block, so it is disposed before the finally block
        // deletes the directory it was loaded from.
        try
        {
            using var game = new GameHarness(skipTutorial: true, resourcesDir: resources);
            Assert.Contains(game.Log.Errors, e => e.Message.Contains("\"RewardCases\""));
            Assert.Equal(0, game.Session.Container.Resolve<Engine.Container.ComponentPool<RewardCase>>().InitialSize);
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }

    [Fact]
    public void A_scene_without_one_of_its_placed_objects_leaves_just_that_type_unbound()
    {
        var resources = ResourcesWithScene(scene =>
        {
            var children = scene["children"]!.AsArray();
            children.Remove(children.First(n => (string?)n!["name"] == "MaxText"));
            // The references go along with the object, so no component still names the removed
            // child. Remove does nothing on components that lack the key.
            foreach (var component in scene["components"]!.AsArray()) component!.AsObject().Remove("_maxText");
        });
        try
        {
            using var game = new GameHarness(skipTutorial: true, resourcesDir: resources);
            Assert.Null(game.Session.Container.TryResolve<MaxText>());
            Assert.NotNull(game.Session.Container.TryResolve<PlayerView>());
            Assert.DoesNotContain(game.Session.Installer.TickList, t => t is MaxText);
            // One fewer than the sixteen of a full scene, so the missing object takes no other
            // system with it.
            Assert.Equal(15, game.Session.Installer.TickList.Count);
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }
}
