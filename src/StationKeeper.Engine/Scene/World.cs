namespace StationKeeper.Engine.Scene;

/// <summary>
/// One live scene: its root objects, its clock, the main-thread queue and the per-frame
/// modules (physics, navigation…). A frame is: begin time, run queued callbacks, step modules,
/// call tickables, destroy what was scheduled.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<ITickable> _tickables = new();
    private readonly List<IWorldModule> _modules = new();
    private readonly List<(GameObject Obj, double At)> _pendingDestroy = new();
    private readonly List<(Component Component, double At)> _pendingComponentDestroy = new();
    private readonly Dictionary<Type, object> _services = new();
    private int _tickIndex = -1;
    private int _moduleIndex = -1;

    public EngineTime Time { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public void AddTickable(ITickable tickable) => _tickables.Add(tickable);

    /// <summary>Stops ticking <paramref name="tickable"/>; the others still tick this frame when it goes mid-frame.</summary>
    public void RemoveTickable(ITickable tickable)
    {
        var index = _tickables.IndexOf(tickable);
        if (index < 0) return;
        _tickables.RemoveAt(index);
        if (index <= _tickIndex) _tickIndex--;
    }

    /// <summary>
    /// Steps <paramref name="module"/> every frame from now on, by its order; modules of the same order step in
    /// the order they were added. Adding one that is already stepped changes nothing.
    /// </summary>
    public void AddModule(IWorldModule module)
    {
        if (_modules.Contains(module)) return;
        var index = _modules.Count;
        while (index > 0 && _modules[index - 1].Order > module.Order) index--;
        _modules.Insert(index, module);
        // Added mid-frame ahead of the module stepping now: the loop must not step that one again.
        if (_moduleIndex >= 0 && index <= _moduleIndex) _moduleIndex++;
        _services[module.GetType()] = module;
    }

    /// <summary>
    /// The module of type <typeparamref name="T"/> this world already steps, or a new one from <paramref name="create"/>
    /// added as a module (and so a service); <paramref name="created"/> tells which. Installing twice never steps twice.
    /// </summary>
    public T GetOrAddModule<T>(Func<T> create, out bool created) where T : class, IWorldModule
    {
        if (GetService<T>() is { } existing)
        {
            created = false;
            return existing;
        }
        var module = create();
        AddModule(module);
        _services[typeof(T)] = module;
        created = true;
        return module;
    }

    /// <summary>Stops stepping <paramref name="module"/>; it stops being a service when it was one.</summary>
    public void RemoveModule(IWorldModule module)
    {
        var index = _modules.IndexOf(module);
        if (index < 0) return;
        _modules.RemoveAt(index);
        if (index <= _moduleIndex) _moduleIndex--;
        if (_services.TryGetValue(module.GetType(), out var s) && ReferenceEquals(s, module)) _services.Remove(module.GetType());
    }

    /// <summary>Registers a shared facility of this world by its type (input, physics, …).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The world's physics, told of every move of a transform with colliders at or below it.</summary>
    internal Physics.PhysicsWorld? Physics { get; set; }

    /// <summary>Changes whenever a component is added to or removed from an object of this world (lets others cache lookups of many objects).</summary>
    internal int ComponentChanges { get; set; }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name}.");

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        MainThread.RunPending();
        StepModules(early: true);
        // The index is a field so that a tickable removed mid-frame (itself or another) does not make the next one miss its tick.
        for (_tickIndex = 0; _tickIndex < _tickables.Count; _tickIndex++)
        {
            try { _tickables[_tickIndex].Tick(); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
        _tickIndex = -1;
        StepModules(early: false);
        FlushDestroyed();
    }

    private void StepModules(bool early)
    {
        for (_moduleIndex = 0; _moduleIndex < _modules.Count; _moduleIndex++)
        {
            var module = _modules[_moduleIndex];
            if ((module.Order < 0) != early) continue;
            try { module.Step(this); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
        _moduleIndex = -1;
    }

    internal void ScheduleDestroy(GameObject go, float delay) => _pendingDestroy.Add((go, Time.Time + Math.Max(0f, delay)));

    internal void ScheduleDestroy(Component component, float delay) =>
        _pendingComponentDestroy.Add((component, Time.Time + Math.Max(0f, delay)));

    /// <summary>Destroys the objects whose scheduled time has come.</summary>
    public void FlushDestroyed()
    {
        for (var i = _pendingComponentDestroy.Count - 1; i >= 0; i--)
        {
            var (component, at) = _pendingComponentDestroy[i];
            if (at > Time.Time + 1e-9) continue;
            _pendingComponentDestroy.RemoveAt(i);
            try
            {
                if (!component.IsDestroyed) component.GameObject.RemoveComponent(component);
            }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
        for (var i = _pendingDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _pendingDestroy[i];
            if (at > Time.Time + 1e-9) continue;
            _pendingDestroy.RemoveAt(i);
            try { obj.DestroyImmediate(); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
    }

    /// <summary>Instantiates a deep copy of <paramref name="template"/> into this world.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiate(template, parent, worldPositionStays, null);

    /// <summary>
    /// Instantiates a deep copy; <paramref name="beforeAwake"/> sees every new component before any
    /// component wakes (the container injects there).
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays, Action<Component>? beforeAwake)
    {
        var copy = TemplateCloner.Clone(template);
        if (parent is not null) copy.Transform.SetParentWithoutWake(parent, worldPositionStays);
        copy.AttachToWorld(this);
        if (beforeAwake is not null) ForEachComponent(copy, beforeAwake);
        copy.WakeHierarchy();
        return copy;
    }

    /// <summary>Brings an object built outside the world (a level read from a file) to life.</summary>
    public void Adopt(GameObject root, Transform? parent, Action<Component>? beforeAwake)
    {
        if (parent is not null) root.Transform.SetParentWithoutWake(parent, false);
        root.AttachToWorld(this);
        if (beforeAwake is not null) ForEachComponent(root, beforeAwake);
        root.WakeHierarchy();
    }

    public GameObject? Find(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.Name == name) return r;
            var t = FindDeep(r.Transform, name);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name) return c;
            var d = FindDeep(c, name);
            if (d is not null) return d;
        }
        return null;
    }

    public static void ForEachComponent(GameObject root, Action<Component> action)
    {
        var list = root.Components;
        for (var i = 0; i < list.Count; i++) action(list[i]);
        for (var i = 0; i < root.Transform.ChildCount; i++) ForEachComponent(root.Transform.GetChild(i).GameObject, action);
    }

    /// <summary>Destroys every object of the world now.</summary>
    public void Clear()
    {
        for (var i = _roots.Count - 1; i >= 0; i--) _roots[i].DestroyImmediate();
        _roots.Clear();
        _pendingDestroy.Clear();
        _pendingComponentDestroy.Clear();
    }
}
