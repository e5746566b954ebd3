/*
 * Exercises DiContainer and the two pools with small nested classes that record what was done to
 * them. The container tests bind services, call FinishInstall, which builds the singles and
 * reports missing or circular dependencies, and then resolve. The later tests give the container a
 * World, so that templates can be copied into it and their components injected before Awake.
 * Creation order is read from a shared Log, and injection order from flags set in Initialize and
 * Awake.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Container;

public sealed class ContainerTests
{
    public interface IStep { string Name { get; } }
    public interface IOther;

    public sealed class Log
    {
        public readonly List<string> Created = new();
    }

    /// <summary>
    /// Logs its name when constructed, so a test can see when the container built it. It has two
    /// interfaces, so one instance can be reached through several contracts.
    /// </summary>
    public sealed class First : IStep, IOther
    {
        public First(Log log) => log.Created.Add(Name);
        public string Name => "first";
    }

    public sealed class Second : IStep
    {
        public Second(Log log, First first)
        {
            log.Created.Add(Name);
            FirstRef = first;
        }
        public First FirstRef { get; }
        public string Name => "second";
    }

    public sealed class OwnTypeOnly : IStep
    {
        public string Name => "own";
    }

    /// <summary>
    /// Has one required private member and one optional public one. Initialize notes whether the
    /// required member was already set, which proves that injection comes before it.
    /// </summary>
    public sealed class FieldInjected : IInitializable
    {
        [Inject] private First _first = null!;
        [Inject(Optional = true)] public IOther? Other;
        public bool Initialized;
        public First First => _first;
        public void Initialize() => Initialized = _first is not null;
    }

    /// <summary>
    /// Loop1 and Loop2 each need the other in their constructor, so neither can be built first.
    /// </summary>
    public sealed class Loop1(Loop2 other)
    {
        public Loop2 Other { get; } = other;
    }

    public sealed class Loop2(Loop1 other)
    {
        public Loop1 Other { get; } = other;
    }

    /// <summary>
    /// Awake notes whether the log was there, because checking the field afterwards could not tell
    /// injection before waking from injection after it.
    /// </summary>
    private sealed class Injected : Component
    {
        [Inject] public Log? Log = null;
        public bool HadLogOnAwake;
        protected override void Awake() => HadLogOnAwake = Log is not null;
    }

    [Fact]
    public void Non_lazy_singles_are_created_in_binding_order_and_resolve_all_keeps_that_order()
    {
        var c = new DiContainer();
        var log = new Log();
        c.BindInstance(log);
        c.BindSingle<Second>(allInterfaces: true);
        // Bound without its interfaces, so it must not show up when every IStep is resolved,
        // although it implements IStep.
        c.BindSingle<OwnTypeOnly>();
        c.BindSingle<First>(allInterfaces: true);
        c.FinishInstall();

        // Second needs First, so First is built on demand first; resolve-all still follows binding order.
        Assert.Equal(["first", "second"], log.Created);
        Assert.Equal(["second", "first"], c.ResolveAll<IStep>().Select(s => s.Name));
        Assert.Same(c.Resolve<First>(), c.Resolve<Second>().FirstRef);
        Assert.Same(c.Resolve<First>(), c.Resolve<IOther>());
        Assert.Null(c.TryResolve<Loop1>());
    }

    [Fact]
    public void Field_injection_initialise_and_parent_fallback()
    {
        var parent = new DiContainer();
        parent.BindInstance(new Log());
        parent.BindSingle<First>();
        var child = new DiContainer(parent);
        // The child binds neither First nor Log, so both must come from the parent, and the child
        // must receive the parent's own First.
        child.BindSingle<FieldInjected>();
        child.FinishInstall();

        var fi = child.Resolve<FieldInjected>();
        Assert.True(fi.Initialized);
        Assert.Same(parent.Resolve<First>(), fi.First);
        // First implements IOther but was bound only under its own type. Nothing answers for
        // IOther, and the optional member stays null.
        Assert.Null(fi.Other);
    }

    [Fact]
    public void Unbinding_removes_the_contract_and_missing_dependencies_name_the_type()
    {
        var c = new DiContainer();
        c.BindInstance(new Log());
        c.BindSingle<First>(allInterfaces: true);
        c.FinishInstall();
        c.Unbind<IOther>();
        Assert.Null(c.TryResolve<IOther>());
        // Only the one contract goes; the same single still answers to its other types.
        Assert.NotNull(c.TryResolve<First>());

        var bare = new DiContainer();
        // Second itself needs no binding to be instantiated, but its constructor parameters do,
        // and the message must name the missing Log.
        var e = Assert.Throws<InvalidOperationException>(() => bare.Instantiate<Second>());
        Assert.Contains("Log", e.Message);

        var loop = new DiContainer();
        loop.BindSingle<Loop1>();
        loop.BindSingle<Loop2>();
        // The singles are built during FinishInstall, so the loop shows up there and not at a
        // first Resolve.
        Assert.Contains("Circular", Assert.Throws<InvalidOperationException>(loop.FinishInstall).Message);
    }

    public sealed class NeedsPool
    {
        [Inject] private ObjectPool<Log> _pool = null!;
        public ObjectPool<Log> Pool => _pool;
    }

    [Fact]
    public void A_required_member_with_nothing_bound_fails_installation_naming_the_member_and_its_type()
    {
        // Required is the default: only Optional members may stay empty.
        var c = new DiContainer();
        c.BindSingle<FieldInjected>();
        var e = Assert.Throws<InvalidOperationException>(c.FinishInstall);
        Assert.Equal("FieldInjected._first needs a First, and nothing is bound for it.", e.Message);

        // A binding the installer leaves out (Omit) is missing in the same way, generic types named as code names them.
        var pooled = new DiContainer();
        // Omit comes before the binding it suppresses: the later BindFactory leaves no trace, as
        // HasBinding shows.
        pooled.Omit(typeof(ObjectPool<Log>));
        pooled.BindFactory(static _ => new ObjectPool<Log>(static () => new Log(), 1));
        pooled.BindSingle<NeedsPool>();
        Assert.False(pooled.HasBinding<ObjectPool<Log>>());
        e = Assert.Throws<InvalidOperationException>(pooled.FinishInstall);
        Assert.Equal("NeedsPool._pool needs a ObjectPool<Log>, and nothing is bound for it.", e.Message);
    }

    [Fact]
    public void Instantiating_a_template_injects_components_before_they_wake()
    {
        var world = new World();
        var c = new DiContainer(null, world);
        var log = new Log();
        c.BindInstance(log);
        var template = new GameObject("t");
        template.AddComponent<Injected>();

        var copy = c.InstantiatePrefabForComponent<Injected>(template);
        Assert.Same(log, copy.Log);
        Assert.True(copy.HadLogOnAwake);
        Assert.Contains(copy.GameObject, world.Roots);
    }

    [Fact]
    public void Pools_prefill_grow_on_demand_and_take_objects_back_once()
    {
        var created = 0;
        var pool = new ObjectPool<List<int>>(() => { created++; return new List<int>(); }, 2, onDespawn: l => l.Clear());
        Assert.Equal(2, created);
        var a = pool.Spawn();
        var b = pool.Spawn();
        // The two prefilled lists are both out by now, so this spawn has to call the factory a
        // third time.
        var c = pool.Spawn();
        Assert.Equal(3, created);
        a.Add(1);
        Assert.True(pool.Despawn(a));
        // A second return is refused. If the list were stored twice, two later spawns would hand
        // out the same object.
        Assert.False(pool.Despawn(a));
        Assert.Empty(a);
        Assert.Same(a, pool.Spawn());
        // The returned list is out again, beside b and c, so three are active and none is left
        // waiting.
        Assert.Equal(3, pool.ActiveCount);
        Assert.Equal(0, pool.InactiveCount);
        Assert.NotSame(b, c);
    }

    [Fact]
    public void Component_pools_activate_on_spawn_and_park_under_their_group_on_despawn()
    {
        var world = new World();
        var c = new DiContainer(null, world);
        c.BindInstance(new Log());
        var group = GameObject.Create(world, "Units");
        var template = new GameObject("unit");
        template.AddComponent<Injected>();
        var pool = new ComponentPool<Injected>(c, template, group.Transform, 3);

        Assert.Equal(3, group.Transform.ChildCount);
        var unit = pool.Spawn();
        Assert.True(unit.GameObject.ActiveInHierarchy);
        Assert.NotNull(unit.Log);
        var elsewhere = GameObject.Create(world, "cell");
        // Moved away on purpose, so that the last check proves Despawn brings the unit back under
        // its group.
        unit.Transform.SetParent(elsewhere.Transform);
        pool.Despawn(unit);
        Assert.False(unit.GameObject.ActiveSelf);
        Assert.Same(group.Transform, unit.Transform.Parent);
    }
}
