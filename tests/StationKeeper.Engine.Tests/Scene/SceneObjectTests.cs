/*
 * Exercises the scene's object model: activity and lifecycle callbacks, transforms, component
 * lookup, copying templates, destruction, and the order of work in a world's frame. Objects made
 * with GameObject.Create belong to a world, while those made with new GameObject are templates
 * outside it until they are parented into it or copied by Instantiate. Small private components
 * and tickables record or throw when called, so tests compare whole call sequences. Delayed work
 * shows its effect once world.Frame runs.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Scene;

public sealed class SceneObjectTests
{
    /// <summary>
    /// Records its lifecycle callbacks in the order they arrive, so a missing, repeated or
    /// misplaced call shows up when the whole list is compared.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroyed() => Calls.Add("destroy");
    }

    /// <summary>
    /// Left open for DerivedMarker, so that a lookup by base type can be told from one by exact
    /// type.
    /// </summary>
    private class Marker : Component { }
    private sealed class DerivedMarker : Marker { }

    /// <summary>
    /// Holds fields that Instantiate treats differently: public fields and the marked private
    /// _count are copied, Skipped and the readonly State keep a new component's values, and
    /// references are redirected, copied deeply or shared depending on what they point to.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Target;
        public Marker? Other;
        public List<Transform> Points = new();
        [SerializeField] private int _count;
        public int RuntimeOnly;
        [NonSerializedField] public int Skipped;
        public readonly List<int> State = new();
        public SharedAsset? Asset;
        public Nested Data = new();
        public int Count { get => _count; set => _count = value; }
    }

    /// <summary>
    /// Comes out of a copy as a new instance with its own Names list, unlike SharedAsset below,
    /// which has no Serializable mark and stays the same object.
    /// </summary>
    [Serializable]
    public sealed class Nested
    {
        public int Value;
        public List<string> Names = new();
    }

    public sealed class SharedAsset;

    /// <summary>
    /// Its initialisers fill the lists of a newly built component before any copying. A copier that
    /// appended would give seed, a, b, and one that wrote into the existing Shared list would
    /// change the static SHARED.
    /// </summary>
    private sealed class Defaults : Component
    {
        public static readonly List<string> SHARED = new() { "shared" };
        public List<string> Seeded = new() { "seed" };
        public List<string> Shared = SHARED;
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor_and_drives_enable_callbacks()
    {
        var world = new World();
        var root = GameObject.Create(world, "root");
        var child = GameObject.Create(world, "child", root.Transform);
        var probe = child.AddComponent<Probe>();

        root.SetActive(false);
        // Switching the root off leaves the child's own flag alone; just the answer for the whole
        // hierarchy changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        root.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;
        child.DestroyImmediate();

        // Adding gives awake and enable, the root's switch gives disable and enable, the
        // component's own flag gives the same pair again, and destroying an enabled component
        // gives disable before destroy.
        Assert.Equal(["awake", "enable", "disable", "enable", "disable", "enable", "disable", "destroy"], probe.Calls);
        Assert.Empty(root.Transform.Children);
    }

    private class EnableOnly : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnEnable() => Calls.Add("enable");
    }

    private sealed class DisableOnly : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnDisable() => Calls.Add("disable");
    }

    /// <summary>
    /// Declares no callback of its own, so it is told about changes only if overrides inherited
    /// from a base class are noticed too.
    /// </summary>
    private sealed class InheritsEnable : EnableOnly { }

    /// <summary>
    /// The first enable comes from adding the component to an active object and the second from
    /// switching the root back on; the single disable comes from switching it off.
    /// </summary>
    [Theory]
    [InlineData(typeof(EnableOnly), new[] { "enable", "enable" })]
    [InlineData(typeof(DisableOnly), new[] { "disable" })]
    [InlineData(typeof(InheritsEnable), new[] { "enable", "enable" })]
    public void A_branch_switched_off_and_on_tells_every_kind_that_hears_either_change(Type kind, string[] expected)
    {
        var world = new World();
        var root = GameObject.Create(world, "root");
        var child = GameObject.Create(world, "child", root.Transform);
        child.AddComponent<Marker>(); // hears neither, and is passed over
        var listener = child.AddComponent(kind);

        root.SetActive(false);
        root.SetActive(true);

        var calls = listener is EnableOnly e ? e.Calls : ((DisableOnly)listener).Calls;
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Active_in_hierarchy_asked_again_after_each_change_of_flags_parents_or_life_is_never_stale()
    {
        var world = new World();
        var root = GameObject.Create(world, "root");
        var middle = GameObject.Create(world, "middle", root.Transform);
        var leaf = GameObject.Create(world, "leaf", middle.Transform);
        var off = GameObject.Create(world, "off");
        off.SetActive(false);
        // These two belong to no world; the checks after the loop show that activity follows the
        // parent for them as well.
        var template = new GameObject("template");
        var templateChild = new GameObject("template child");
        templateChild.Transform.SetParent(template.Transform, false);

        // The steps build on one another. Leaf goes dark when middle moves under the inactive off
        // and lights up when off is switched on; after moving to root it no longer depends on
        // middle, and destroying it makes the answer false.
        var steps = new (Action Change, bool Leaf)[]
        {
            (() => { }, true),
            (() => root.SetActive(false), false),
            (() => root.SetActive(true), true),
            (() => middle.Transform.SetParent(off.Transform, false), false),
            (() => off.SetActive(true), true),
            (() => leaf.Transform.SetParent(null, false), true),
            (() => leaf.Transform.SetParent(root.Transform, false), true),
            (() => middle.SetActive(false), true), // leaf no longer under middle
            (() => leaf.DestroyImmediate(), false),
        };
        foreach (var (change, expected) in steps)
        {
            // Asked before and after each change: a kept answer must not outlive what it was made from.
            _ = leaf.ActiveInHierarchy;
            change();
            Assert.Equal(expected, leaf.ActiveInHierarchy);
        }
        Assert.True(templateChild.ActiveInHierarchy);
        template.SetActive(false);
        Assert.False(templateChild.ActiveInHierarchy);
    }

    [Fact]
    public void Templates_never_receive_lifecycle_calls_until_they_join_a_world()
    {
        var template = new GameObject("t");
        var probe = template.AddComponent<Probe>();
        Assert.Empty(probe.Calls);

        var world = new World();
        var parent = GameObject.Create(world, "p");
        // Parenting under an object of the world is what makes the template join it, and the calls
        // held back so far arrive at this point.
        template.Transform.SetParent(parent.Transform);
        Assert.Equal(["awake", "enable"], probe.Calls);
    }

    [Fact]
    public void World_transform_composes_parent_position_rotation_and_scale()
    {
        var world = new World();
        var parent = GameObject.Create(world, "p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = GameObject.Create(world, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees to (2, 0, 0) and moved
        // by the parent's 10 to (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back: (10, 4, 0) less the parent's position is (0, 4, 0), the turn about Y
        // leaves it alone, and dividing by scale 2 gives (0, 2, 0).
        AssertNear(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(10, 4, 0), child.Transform.Position);
        // With no parent left, the child takes over the parent's scale of 2 to keep its size in
        // the world.
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Contains(child, world.Roots);
    }

    [Fact]
    public void Euler_angles_round_trip_in_degrees()
    {
        // The angles themselves are compared, so 270 must come back as 270; -90 is the same
        // rotation but would fail.
        foreach (var e in new[] { new Vector3(0, 90, 0), new Vector3(30, 45, 10), new Vector3(0, 270, 0) })
            AssertNear(e, MathUtil.ToEuler(MathUtil.FromEuler(e)), 1e-3f);
    }

    [Fact]
    public void Components_are_found_by_exact_or_base_type_in_hierarchy_order_and_inactive_only_when_asked()
    {
        var world = new World();
        var root = GameObject.Create(world, "root");
        var a = GameObject.Create(world, "a", root.Transform);
        var b = GameObject.Create(world, "b", root.Transform);
        var a1 = GameObject.Create(world, "a1", a.Transform);
        // Added in the order m1, m2, m0, so the results below can match only if the search follows
        // the hierarchy: a, then its child a1, then b.
        var m1 = a1.AddComponent<DerivedMarker>();
        var m2 = b.AddComponent<Marker>();
        var m0 = a.AddComponent<Marker>();
        b.SetActive(false);

        Assert.Equal([m0, m1], root.GetComponentsInChildren<Marker>());
        Assert.Equal([m0, m1, m2], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(m1, root.GetComponentInChildren<DerivedMarker>());
        // The search includes the object it starts from, and b is inactive itself, so its own
        // marker is passed over unless asked for.
        Assert.Null(b.GetComponentInChildren<Marker>());
        Assert.Same(m2, b.GetComponentInChildren<Marker>(includeInactive: true));
        // The upward search also begins with the object itself: a1 finds its own marker, while a2
        // has none and gets the one on a.
        Assert.Same(m1, a1.GetComponentInParent<Marker>());
        Assert.Same(m0, GameObject.Create(world, "a2", a.Transform).GetComponentInParent<Marker>());
        // The path starts below the searched transform, so root's own name is not part of it.
        Assert.Same(a1.Transform, root.Transform.Find("a/a1"));
    }

    [Fact]
    public void Instantiate_copies_designer_fields_deeply_and_redirects_internal_references()
    {
        var template = new GameObject("cell");
        var door = new GameObject("door");
        door.Transform.SetParent(template.Transform);
        door.Transform.LocalPosition = new Vector3(1, 0, 0);
        var marker = door.AddComponent<Marker>();
        // Stands outside the template, so a reference to it has no counterpart inside the copy.
        var outside = new GameObject("outside").AddComponent<Marker>();
        var asset = new SharedAsset();
        var holder = template.AddComponent<Holder>();
        holder.Target = door;
        holder.Other = marker;
        holder.Points.Add(door.Transform);
        holder.Count = 7;
        holder.RuntimeOnly = 3;
        holder.Skipped = 9;
        holder.State.Add(1);
        holder.Asset = asset;
        holder.Data.Value = 5;
        holder.Data.Names.Add("x");
        door.SetActive(false);

        var world = new World();
        var copyRoot = world.Instantiate(template);
        var copy = copyRoot.GetComponent<Holder>()!;
        var copyDoor = copyRoot.Transform.Find("door")!.GameObject;

        Assert.NotSame(holder, copy);
        // References to objects, components and transforms within the template must lead to their
        // counterparts in the copy, or the copy would act on the template's door.
        Assert.Same(copyDoor, copy.Target);
        Assert.Same(copyDoor.GetComponent<Marker>(), copy.Other);
        Assert.Same(copyDoor.Transform, Assert.Single(copy.Points));
        Assert.NotSame(holder.Points, copy.Points);
        Assert.Equal(7, copy.Count);
        Assert.Equal(3, copy.RuntimeOnly);
        // The template held 9 here and one item in State; neither value is carried over.
        Assert.Equal(0, copy.Skipped);
        Assert.Empty(copy.State);
        Assert.Same(asset, copy.Asset);
        Assert.NotSame(holder.Data, copy.Data);
        Assert.Equal(5, copy.Data.Value);
        Assert.NotSame(holder.Data.Names, copy.Data.Names);
        Assert.False(copyDoor.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 0), copyDoor.Transform.LocalPosition);

        var h2 = new GameObject("h2").AddComponent<Holder>();
        h2.Other = outside;
        // What lies outside the copied object is not duplicated, so the reference still leads to
        // the same marker.
        Assert.Same(outside, world.Instantiate(h2.GameObject).GetComponent<Holder>()!.Other);
    }

    [Fact]
    public void A_copy_s_list_fields_hold_the_template_s_items_only_and_a_list_the_template_shares_is_left_alone()
    {
        var template = new GameObject("t").AddComponent<Defaults>();
        // Removes the initialiser's seed, so the template's list differs from what a new component
        // starts with.
        template.Seeded.Clear();
        template.Seeded.AddRange(["a", "b"]);

        var copy = new World().Instantiate(template.GameObject).GetComponent<Defaults>()!;

        Assert.Equal(["a", "b"], copy.Seeded);
        Assert.NotSame(template.Seeded, copy.Seeded);
        Assert.Equal(["shared"], copy.Shared);
        // The copy gets its own list with the same content, and the check after this one shows
        // that the static list gained and lost nothing.
        Assert.NotSame(Defaults.SHARED, copy.Shared);
        Assert.Equal(["shared"], Defaults.SHARED);
    }

    [Fact]
    public void Scheduled_destroy_happens_at_frame_end_or_after_its_delay()
    {
        var world = new World();
        var now = GameObject.Create(world, "now");
        var later = GameObject.Create(world, "later");
        now.Destroy();
        later.Destroy(0.5f);
        // Destroy just schedules; the object stays usable until the frame ends.
        Assert.False(now.IsDestroyed);
        world.Frame(0.1f);
        Assert.True(now.IsDestroyed);
        Assert.False(later.IsDestroyed);
        // Five more frames bring the clock to about 0.6 seconds, past the delay of 0.5.
        for (var i = 0; i < 5; i++) world.Frame(0.1f);
        Assert.True(later.IsDestroyed);
        Assert.DoesNotContain(later, world.Roots);
    }

    [Fact]
    public void An_exception_in_a_frame_is_logged_and_the_frame_goes_on()
    {
        var world = new World();
        var ran = 0;
        // Added before the counting one, so the count reaches 1 only if the exception does not end
        // the loop.
        world.AddTickable(new Throwing());
        world.AddTickable(new Counting(() => ran++));
        using var log = new Engine.Diagnostics.LogCapture();
        world.Frame(0.016f);
        Assert.Equal(1, ran);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Main_thread_queue_runs_posted_callbacks_at_the_start_of_the_next_frame()
    {
        var world = new World();
        var ran = new List<int>();
        var t = new Thread(() => world.MainThread.Post(() => ran.Add(Environment.CurrentManagedThreadId)));
        t.Start();
        // Waiting for the thread means the callback has been posted by now. The empty list then
        // shows that posting does not run it.
        t.Join();
        Assert.Empty(ran);
        world.Frame(0.016f);
        // The recorded id is that of the thread calling Frame, not of the one that posted.
        Assert.Equal([Environment.CurrentManagedThreadId], ran);
    }

    [Fact]
    public void A_tickable_or_module_that_leaves_mid_frame_does_not_cost_the_next_one_its_step()
    {
        var world = new World();
        var ran = new List<string>();
        Counting? leaving = null;
        // Leaves the list while the world is going through it, which would make a plain index loop
        // skip the entry that moves into the freed place.
        leaving = new Counting(() => { ran.Add("leaving"); world.RemoveTickable(leaving!); });
        world.AddTickable(new Counting(() => ran.Add("first")));
        world.AddTickable(leaving);
        world.AddTickable(new Counting(() => ran.Add("next")));
        LeavingModule? module = null;
        module = new LeavingModule(() => { ran.Add("module"); world.RemoveModule(module!); });
        world.AddModule(module);
        world.AddModule(new LeavingModule(() => ran.Add("next module")));

        world.Frame(0.016f);
        world.Frame(0.016f);

        // In the first frame all five run, tickables before modules. In the second the two that
        // left are missing and the others keep their order.
        Assert.Equal(["first", "leaving", "next", "module", "next module", "first", "next", "next module"], ran);
    }

    [Fact]
    public void A_component_that_throws_while_being_destroyed_is_still_fully_destroyed_and_the_frame_goes_on()
    {
        var world = new World();
        var bad = GameObject.Create(world, "bad");
        bad.AddComponent<ThrowingOnDestroy>();
        // Sits on the same object after the throwing component, so its full list of calls shows
        // that the failure does not cut its neighbours short.
        var probe = bad.AddComponent<Probe>();
        var child = GameObject.Create(world, "child", bad.Transform).AddComponent<ThrowingOnDestroy>();
        var other = GameObject.Create(world, "other");
        bad.Destroy();
        other.Destroy();
        var ticked = 0;
        world.AddTickable(new Counting(() => ticked++));
        using var log = new Engine.Diagnostics.LogCapture();

        world.Frame(0.016f);
        world.Frame(0.016f);

        Assert.True(bad.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Equal(["awake", "enable", "disable", "destroy"], probe.Calls);
        Assert.DoesNotContain(bad, world.Roots);
        Assert.Equal(2, ticked);
        // Two throwing components fail in both disable and destroy: 2 x 2 = 4. The second frame
        // adds none, so the destruction is not tried again.
        Assert.Equal(4, log.Errors.Count());
    }

    [Fact]
    public void Looking_through_children_allocates_nothing()
    {
        var world = new World();
        var root = GameObject.Create(world, "root");
        for (var i = 0; i < 4; i++) GameObject.Create(world, "c" + i, root.Transform).AddComponent<Marker>();
        // Room for 8 holds the 4 markers, so the list need not grow while bytes are counted.
        var found = new List<Marker>(8);
        // A first run of all three lookups, so that one-time work is done before the measurement.
        root.GetComponentsInChildren(false, found);
        root.GetComponentInChildren<Probe>();
        world.Find("c3");
        found.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        root.GetComponentsInChildren(false, found);
        var none = root.GetComponentInChildren<Probe>();
        var last = world.Find("c3");
        // Read before the asserts, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(4, found.Count);
        Assert.Null(none);
        Assert.NotNull(last);
    }

    [Fact]
    public void Modules_step_by_order_then_in_the_order_they_were_added_and_once_however_often_added()
    {
        var world = new World();
        var ran = new List<string>();
        // More modules than a small sort keeps in place: equal orders must still keep their adding order.
        for (var i = 0; i < 40; i++)
        {
            // Built outside the lambda so that every module keeps its own label; reading i inside
            // it would see the loop's final value, 40.
            var name = $"{i % 3}:{i}";
            // The remainders 0, 1 and 2 become orders -5, 1 and 2, so the groups run in the order
            // of their labels and a negative order comes first.
            world.AddModule(new OrderedModule(i % 3 == 0 ? -5 : i % 3, () => ran.Add(name)));
        }
        var twice = new OrderedModule(1, () => ran.Add("twice"));
        world.AddModule(twice);
        world.AddModule(twice);

        world.Frame(0.016f);

        var expected = new List<string>();
        foreach (var order in new[] { 0, 1, 2 })
            for (var i = 0; i < 40; i++)
                if (i % 3 == order) expected.Add($"{order}:{i}");
        // The module has order 1 and was added last, so it runs after that whole group and just
        // before 2:2, the first of order 2. It appears once although it was added twice.
        expected.Insert(expected.IndexOf("2:2"), "twice");
        Assert.Equal(expected, ran);
    }

    private sealed class OrderedModule(int order, Action action) : IWorldModule
    {
        public int Order => order;
        public void Step(World world) => action();
    }

    /// <summary>
    /// Fails in both steps of being destroyed, which shows whether a failed disable still lets the
    /// destroy step run.
    /// </summary>
    private sealed class ThrowingOnDestroy : Component
    {
        protected override void OnDisable() => throw new InvalidOperationException("disable failed");
        protected override void OnDestroyed() => throw new InvalidOperationException("destroy failed");
    }

    /// <summary>
    /// Instances share one order, so their adding order decides which steps first.
    /// </summary>
    private sealed class LeavingModule(Action action) : IWorldModule
    {
        public int Order => 10;
        public void Step(World world) => action();
    }

    private sealed class Throwing : ITickable
    {
        public void Tick() => throw new InvalidOperationException("boom");
    }

    private sealed class Counting(Action action) : ITickable
    {
        public void Tick() => action();
    }

    /// <summary>
    /// Compares by distance because rotations and scaling leave small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
