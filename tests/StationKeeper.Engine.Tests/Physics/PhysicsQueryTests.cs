/*
 * Checks the direct queries of the physics world, a sphere overlap and a raycast, against a few
 * placed shapes. The queries are made without running a step first, so they must see colliders as
 * soon as these are set up.
 */
using System.Numerics;
using StationKeeper.Engine.Physics;

namespace StationKeeper.Engine.Tests.Physics;

public sealed class PhysicsQueryTests
{
    [Fact]
    public void OverlapSphere_finds_colliders_on_the_masked_layers_in_registration_order()
    {
        var s = new PhysicsScene();
        var a = s.Box("A", new Vector3(1f, 0f, 0f), new Vector3(1f), trigger: false, layer: 9);
        s.Box("Far", new Vector3(5f, 0f, 0f), new Vector3(1f), trigger: false, layer: 9);
        s.Sphere("OtherLayer", Vector3.Zero, 0.5f, trigger: false, layer: 3);
        // The capsule helper puts its position at the foot, so this one spans y from -1 to 1 and
        // comes within 0.7 of the origin.
        var c = s.Capsule("C", new Vector3(-1f, -1f, 0f), 0.3f, 2f, trigger: true, layer: 9);
        var results = new List<Collider>();

        var n = s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 9, results);
        Assert.Equal(2, n);
        Assert.Equal(new Collider[] { a, c }, results);

        // The list belongs to the caller and is emptied here, so the next comparison covers the
        // second query alone.
        results.Clear();
        s.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 9, results, includeTriggers: false);
        Assert.Equal(new Collider[] { a }, results);
    }

    [Fact]
    public void Raycast_hits_the_nearest_solid_and_skips_triggers()
    {
        var s = new PhysicsScene();
        s.Box("Zone", new Vector3(0f, 0f, 2f), new Vector3(1f), trigger: true);
        var near = s.Box("Near", new Vector3(0f, 0f, 5f), new Vector3(1f), trigger: false);
        s.Sphere("Behind", new Vector3(0f, 0f, 9f), 1f, trigger: false);

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Same(near, hit.Collider);
        // The box's front face is at 5 - 0.5; the trigger, whose face at 1.5 is nearer, must not
        // count.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        Assert.True(s.Physics.Raycast(new Vector3(0f, 0f, 20f), -Vector3.UnitZ, 100f, out hit));
        Assert.Equal("Behind", hit.Collider.Name);
        Assert.Equal(10f, hit.Distance, 2);
        // Nothing stands on the X axis, as the shapes begin at z = 1.5.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _));
    }
}
