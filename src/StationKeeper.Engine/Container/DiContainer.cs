using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Container;

/// <summary>
/// Dependency-injection container: single instances bound under their own type, or under their own type
/// and every interface they implement; constructor and [Inject] member injection; resolve-all in binding
/// order; a parent container for project-wide bindings.
/// </summary>
public sealed class DiContainer
{
    /// <summary>
    /// Reads which members of <paramref name="type"/> take injection, ahead of its first injection (the reading is
    /// kept for every container; safe on any thread, so a worker can do it while the game loads).
    /// </summary>
    public static void Prepare([DynamicallyAccessedMembers(ReflectedMembers.BOUND)] Type type) => InjectInfo.Of(type);

    private sealed class Binding
    {
        [DynamicallyAccessedMembers(ReflectedMembers.BOUND)] public required Type ConcreteType;
        public required long Order;
        public object? Instance;
        public Func<DiContainer, object>? Factory;
        public bool Creating;
        public bool NonLazy;
    }

    private readonly Dictionary<Type, List<Binding>> _byContract = new();
    private readonly List<Binding> _all = new();
    private readonly DiContainer? _parent;
    private readonly List<Type> _creating = new();
    private HashSet<Type>? _omitted;
    private long _nextOrder;
    private bool _installed;

    public DiContainer(DiContainer? parent = null, World? world = null)
    {
        _parent = parent;
        World = world ?? parent?.World;
        BindInstance(this);
    }

    /// <summary>The scene the container instantiates templates into.</summary>
    public World? World { get; }

    public DiContainer? Parent => _parent;

    /// <summary>Binds <typeparamref name="T"/> as a single instance created by the container.</summary>
    public void BindSingle<[DynamicallyAccessedMembers(ReflectedMembers.BOUND)] T>(bool allInterfaces = false, bool nonLazy = true) where T : class =>
        BindSingle(typeof(T), allInterfaces, nonLazy);

    public void BindSingle([DynamicallyAccessedMembers(ReflectedMembers.BOUND)] Type type, bool allInterfaces = false, bool nonLazy = true)
    {
        if (IsOmitted(type)) return;
        if (type.IsAbstract || type.IsInterface) throw new ArgumentException($"Cannot bind abstract type {type.Name} as a single.");
        var binding = new Binding { ConcreteType = type, Order = _nextOrder++, NonLazy = nonLazy };
        Register(binding, type, allInterfaces);
        if (_installed && nonLazy) GetOrCreate(binding);
    }

    /// <summary>Binds a single instance made by <paramref name="factory"/> when first needed (non-lazy: at the end of installation).</summary>
    public void BindFactory<[DynamicallyAccessedMembers(ReflectedMembers.BOUND)] T>(Func<DiContainer, T> factory, bool allInterfaces = false, bool nonLazy = true) where T : class
    {
        if (IsOmitted(typeof(T))) return;
        var binding = new Binding { ConcreteType = typeof(T), Order = _nextOrder++, NonLazy = nonLazy, Factory = c => factory(c) };
        Register(binding, typeof(T), allInterfaces);
        if (_installed && nonLazy) GetOrCreate(binding);
    }

    /// <summary>Binds an existing object as the single instance of its type.</summary>
    // The object's own class is kept for its interfaces and [Inject] members: see Inject.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    [UnconditionalSuppressMessage("Trimming", "IL2074", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    public void BindInstance<T>(T instance, bool allInterfaces = false) where T : class
    {
        if (IsOmitted(typeof(T)) || IsOmitted(instance.GetType())) return;
        var binding = new Binding { ConcreteType = instance.GetType(), Order = _nextOrder++, Instance = instance };
        Register(binding, typeof(T), allInterfaces);
        if (typeof(T) != instance.GetType()) Add(instance.GetType(), binding);
    }

    /// <summary>
    /// Leaves out every later binding of <paramref name="type"/>, as if the installer had never made it:
    /// the way to check that the game refuses to start with a piece of its wiring missing.
    /// </summary>
    public void Omit(Type type) => (_omitted ??= new HashSet<Type>()).Add(type);

    private bool IsOmitted(Type type) => _omitted is not null && _omitted.Contains(type);

    /// <summary>Removes every binding under <typeparamref name="T"/>.</summary>
    public void Unbind<T>() => Unbind(typeof(T));

    public void Unbind(Type contract)
    {
        if (!_byContract.Remove(contract, out var removed)) return;
        foreach (var b in removed)
        {
            var stillUsed = false;
            foreach (var list in _byContract.Values)
                if (list.Contains(b)) { stillUsed = true; break; }
            if (!stillUsed) _all.Remove(b);
        }
    }

    /// <summary>Removes the bindings of this very instance, under every contract.</summary>
    public void UnbindInstance(object instance)
    {
        foreach (var list in _byContract.Values) list.RemoveAll(b => ReferenceEquals(b.Instance, instance));
        _all.RemoveAll(b => ReferenceEquals(b.Instance, instance));
    }

    public bool HasBinding<T>() => HasBinding(typeof(T));

    public bool HasBinding(Type contract) =>
        (_byContract.TryGetValue(contract, out var l) && l.Count > 0) || (_parent?.HasBinding(contract) ?? false);

    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type contract) =>
        TryResolve(contract) ?? throw new InvalidOperationException($"Nothing is bound for {NameOf(contract)}.");

    public T? TryResolve<T>() where T : class => (T?)TryResolve(typeof(T));

    public object? TryResolve(Type contract)
    {
        if (_byContract.TryGetValue(contract, out var list) && list.Count > 0) return GetOrCreate(list[0]);
        return _parent?.TryResolve(contract);
    }

    /// <summary>Every instance bound under <typeparamref name="T"/>, parent's first, each in binding order.</summary>
    public List<T> ResolveAll<T>() where T : class
    {
        var result = _parent?.ResolveAll<T>() ?? new List<T>();
        if (_byContract.TryGetValue(typeof(T), out var list))
        {
            var ordered = new List<Binding>(list);
            ordered.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            foreach (var b in ordered) result.Add((T)GetOrCreate(b));
        }
        return result;
    }

    /// <summary>Ends installation: creates every non-lazy single in binding order, then initialises them.</summary>
    public void FinishInstall()
    {
        _installed = true;
        var snapshot = new List<Binding>(_all);
        snapshot.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var b in snapshot)
            if (b.NonLazy || b.Instance is not null) GetOrCreate(b);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var b in snapshot)
            if (b.Instance is IInitializable init && seen.Add(init)) init.Initialize();
    }

    /// <summary>Creates an object of <typeparamref name="T"/>, injecting its constructor and members.</summary>
    public T Instantiate<[DynamicallyAccessedMembers(ReflectedMembers.BOUND)] T>(params object[] extraArgs) where T : class => (T)Instantiate(typeof(T), extraArgs);

    public object Instantiate([DynamicallyAccessedMembers(ReflectedMembers.BOUND)] Type type, params object[] extraArgs)
    {
        var ctor = ChooseConstructor(type);
        var ps = ctor.GetParameters();
        var args = new object?[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            object? extra = null;
            foreach (var a in extraArgs)
                if (ps[i].ParameterType.IsInstanceOfType(a)) { extra = a; break; }
            args[i] = extra ?? TryResolve(ps[i].ParameterType)
                ?? (ps[i].HasDefaultValue ? ps[i].DefaultValue
                    : throw new InvalidOperationException($"{type.Name} needs a {NameOf(ps[i].ParameterType)} ('{ps[i].Name}'), and nothing is bound for it."));
        }
        var obj = ctor.Invoke(args);
        Inject(obj);
        return obj;
    }

    /// <summary>Fills the [Inject] fields and properties of an existing object and calls its [Inject] methods.</summary>
    // Objects injected are components (their classes keep their members, see Component), bound classes (kept by the
    // binding's annotation) and objects the game makes of its own classes, whose assemblies the program roots.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    public void Inject(object target)
    {
        var info = InjectInfo.Of(target.GetType());
        foreach (var (member, optional) in info.Members)
        {
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var value = TryResolve(type);
            if (value is null)
            {
                if (optional) continue;
                throw new InvalidOperationException($"{target.GetType().Name}.{member.Name} needs a {NameOf(type)}, and nothing is bound for it.");
            }
            if (member is FieldInfo fi) fi.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
        foreach (var m in info.Methods)
        {
            var ps = m.GetParameters();
            var args = new object?[ps.Length];
            for (var i = 0; i < ps.Length; i++)
                args[i] = TryResolve(ps[i].ParameterType)
                    ?? throw new InvalidOperationException($"{target.GetType().Name}.{m.Name} needs a {NameOf(ps[i].ParameterType)} ('{ps[i].Name}'), and nothing is bound for it.");
            m.Invoke(target, args);
        }
    }

    /// <summary>Injects every component of a hierarchy.</summary>
    public void InjectGameObject(GameObject root) => World.ForEachComponent(root, Inject);

    /// <summary>Instantiates a template into the world, injecting every component before any of them wakes.</summary>
    public GameObject InstantiatePrefab(GameObject template, Transform? parent = null)
    {
        var world = World ?? throw new InvalidOperationException("This container has no world to instantiate into.");
        return world.Instantiate(template, parent, false, Inject);
    }

    public T InstantiatePrefabForComponent<T>(GameObject template, Transform? parent = null) where T : class =>
        InstantiatePrefab(template, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name}.");

    private void Register(Binding binding, Type ownType, bool allInterfaces)
    {
        _all.Add(binding);
        Add(ownType, binding);
        if (!allInterfaces) return;
        foreach (var itf in binding.ConcreteType.GetInterfaces()) Add(itf, binding);
    }

    private void Add(Type contract, Binding binding)
    {
        if (!_byContract.TryGetValue(contract, out var list)) _byContract[contract] = list = new List<Binding>();
        if (!list.Contains(binding)) list.Add(binding);
    }

    private object GetOrCreate(Binding b)
    {
        if (b.Instance is not null) return b.Instance;
        if (b.Creating)
            throw new InvalidOperationException($"Circular constructor dependency while creating {NameOf(b.ConcreteType)} ({CreationChain(b.ConcreteType)}).");
        b.Creating = true;
        _creating.Add(b.ConcreteType);
        try
        {
            if (b.Factory is not null) return b.Instance = b.Factory(this);
            var ctor = ChooseConstructor(b.ConcreteType);
            var ps = ctor.GetParameters();
            var args = new object?[ps.Length];
            for (var i = 0; i < ps.Length; i++)
                args[i] = TryResolve(ps[i].ParameterType)
                    ?? (ps[i].HasDefaultValue ? ps[i].DefaultValue
                        : throw new InvalidOperationException($"{b.ConcreteType.Name} needs a {NameOf(ps[i].ParameterType)} ('{ps[i].Name}'), and nothing is bound for it."));
            // The instance is published before member injection so that members may point back at it.
            var obj = ctor.Invoke(args);
            b.Instance = obj;
            Inject(obj);
            return obj;
        }
        finally
        {
            b.Creating = false;
            _creating.RemoveAt(_creating.Count - 1);
        }
    }

    /// <summary>What was being created when <paramref name="again"/> was asked for again: "A → B → A".</summary>
    private string CreationChain(Type again)
    {
        var names = new List<string>();
        for (var i = _creating.IndexOf(again); i >= 0 && i < _creating.Count; i++) names.Add(NameOf(_creating[i]));
        names.Add(NameOf(again));
        return string.Join(" → ", names);
    }

    /// <summary>A type's name as code writes it: <c>ComponentPool&lt;AIUnit&gt;</c> rather than <c>ComponentPool`1</c>.</summary>
    public static string NameOf(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        var args = type.GetGenericArguments();
        var parts = new string[args.Length];
        for (var i = 0; i < args.Length; i++) parts[i] = NameOf(args[i]);
        return name + "<" + string.Join(", ", parts) + ">";
    }

    private static ConstructorInfo ChooseConstructor([DynamicallyAccessedMembers(ReflectedMembers.BOUND)] Type type)
    {
        var ctors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        if (ctors.Length == 0) ctors = type.GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic);
        if (ctors.Length == 0) throw new InvalidOperationException($"{type.Name} has no constructor.");
        foreach (var c in ctors)
            if (c.IsDefined(typeof(InjectAttribute))) return c;
        var best = ctors[0];
        foreach (var c in ctors)
            if (c.GetParameters().Length > best.GetParameters().Length) best = c;
        return best;
    }
}
