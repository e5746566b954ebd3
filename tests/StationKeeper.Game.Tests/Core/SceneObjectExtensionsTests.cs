/*
 * Exercises the copy, destroy and activation helpers for objects and components against a bare
 * World, without starting the game. xUnit builds a new instance of the class for each test, so no
 * object made in one test shows up in the _world of another. Objects made with GameObject.Create
 * belong to that world, and their destruction waits for a frame. Objects made with new have no
 * world and are destroyed at once.
 */
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Tests.Core;

public sealed class SceneObjectExtensionsTests
{
    private sealed class Marker : Component
    {
        public int Value;
    }

    private readonly World _world = new();

    [Fact]
    public void CopyPlacesUnderTheSourcesParentActiveAndRenamed()
    {
        var parent = GameObject.Create(_world, "Parent");
        var source = GameObject.Create(_world, "Source", parent.Transform);
        source.AddComponent<Marker>().Value = 4;

        var copy = source.Copy(name: "Clone", activate: false)!;
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(_world, copy.World);
        Assert.Equal("Clone", copy.Name);
        Assert.False(copy.ActiveSelf);

        // Roots[0] is "Parent", the one object created without a parent. Copying a component
        // copies the object that holds it, and with no name given the copy keeps the name
        // "Source".
        var marker = source.GetComponent<Marker>().Copy(_world.Roots[0].Transform)!;
        Assert.NotSame(source.GetComponent<Marker>(), marker);
        Assert.Equal(4, marker.Value);
        Assert.Equal("Source", marker.GameObject.Name);
    }

    [Fact]
    public void CopyOfATemplateWithoutWorldStaysATemplate()
    {
        var template = new GameObject("Template");
        template.AddComponent<Marker>();
        var copy = template.Copy()!;
        Assert.Null(copy.World);
        Assert.NotSame(template, copy);
        Assert.NotNull(copy.GetComponent<Marker>());
    }

    [Fact]
    public void NullArgumentsLogTheirErrors()
    {
        using var log = new LogCapture();
        Assert.Null(((GameObject?)null).Copy());
        SceneObjectExtensions.Destroy(null);
        ((Marker?)null).DestroyGO();
        Assert.True(log.Contains(LogLevel.Error, "Null prefab"));
        // One error comes from Destroy(null) and one from DestroyGO on a null component; the null
        // copy logs a different message and is not counted.
        Assert.Equal(2, log.Errors.Count(e => e.Message == "Can't destroy null obj"));
    }

    [Fact]
    public void DestroyTiming()
    {
        var template = new GameObject("Template");
        // The delay of 5 is ignored, because a template has no world whose frames could count it
        // down.
        SceneObjectExtensions.Destroy(template, 5f);
        Assert.True(template.IsDestroyed);

        var endOfFrame = GameObject.Create(_world, "Now");
        var delayed = GameObject.Create(_world, "Later");
        SceneObjectExtensions.Destroy(endOfFrame);
        delayed.AddComponent<Marker>().DestroyGO(0.5f);
        Assert.False(endOfFrame.IsDestroyed);
        _world.Frame(0.1f);
        Assert.True(endOfFrame.IsDestroyed);
        Assert.False(delayed.IsDestroyed);
        // The frame above spent 0.1 s of the 0.5 s delay. Five more reach 0.6 s, a full frame past
        // it, so float rounding cannot decide the result.
        for (var i = 0; i < 5; i++) _world.Frame(0.1f);
        Assert.True(delayed.IsDestroyed);
    }

    [Fact]
    public void DestroyComponentLeavesTheObject()
    {
        var go = GameObject.Create(_world, "Holder");
        var marker = go.AddComponent<Marker>();
        marker.DestroyComponent();
        Assert.False(marker.IsDestroyed);
        _world.Frame(0.1f);
        Assert.True(marker.IsDestroyed);
        Assert.Null(go.GetComponent<Marker>());
        Assert.False(go.IsDestroyed);

        var template = new GameObject("Template");
        var now = template.AddComponent<Marker>();
        now.DestroyComponent(1f);
        Assert.True(now.IsDestroyed);
    }

    [Fact]
    public void ActivationHelpersAndChildren()
    {
        var root = GameObject.Create(_world, "Root");
        var a = GameObject.Create(_world, "A", root.Transform);
        var b = GameObject.Create(_world, "B", root.Transform);
        var marker = b.AddComponent<Marker>();

        Assert.Same(marker, marker.Deactivate());
        Assert.False(marker.IsActivate());
        Assert.True(marker.Activate().IsActivate());
        Assert.False(a.Deactivate().IsActivate());
        // The order is that of attachment, and A is listed although it was just deactivated.
        Assert.Equal(new[] { a.Transform, b.Transform }, root.GetChilds());
        // Reparenting through a component moves the object that holds it, so this takes B out of
        // Root and has to follow the child list check.
        Assert.Same(marker, marker.SetParent(a.Transform, false));
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.True(((string?)null).IsNullOrEmpty());
    }
}
