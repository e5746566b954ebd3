using System.Diagnostics.CodeAnalysis;
namespace StationKeeper.Engine.Scene;

/// <summary>
/// A named node of the scene with an active flag, a transform and components.
/// Objects without a world are templates: they never receive enable callbacks.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (Transform.SubtreeColliders > 0) World?.Physics?.ObjectChanged(this);
        }
    }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public World? World { get; private set; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Changes whenever a component is added or removed (lets others cache lookups).</summary>
    internal int ComponentVersion { get; private set; }

    private void ComponentsChanged()
    {
        ComponentVersion++;
        if (World is null) return;
        World.ComponentChanges++;
        // An object the physics knows of may have gained or lost a touch listener.
        if (TriggerListeners is not null) World.Physics?.ListenersChanged(this);
    }

    /// <summary>The physics' list of this object's touch listeners, kept while the components stay the same.</summary>
    internal Physics.TriggerListeners? TriggerListeners;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Active here and in every parent, and not destroyed. Kept until an active flag, a parent or a destruction
    /// changes anywhere (one clock for every world, as tests run worlds on several threads at once).
    /// </summary>
    public bool ActiveInHierarchy => !IsDestroyed && ActiveUpTheChain(Volatile.Read(ref s_hierarchyClock));

    private static long s_hierarchyClock;
    private long _activeStamp = -1;
    private bool _activeUpTheChain;

    /// <summary>
    /// Active here and in every parent, as of <paramref name="clock"/>. Each object keeps its own answer, so a
    /// whole subtree asked after a change walks each parent once, not once per object below it.
    /// </summary>
    private bool ActiveUpTheChain(long clock) => _activeStamp == clock ? _activeUpTheChain : WalkUpTheChain(clock);

    private bool WalkUpTheChain(long clock)
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.GameObject.ActiveUpTheChain(clock));
        _activeUpTheChain = active;
        _activeStamp = clock;
        return active;
    }

    /// <summary>An active flag, a parent or a destruction changed: every kept <see cref="ActiveInHierarchy"/> is looked at again.</summary>
    internal static void HierarchyChanged() => Interlocked.Increment(ref s_hierarchyClock);

    /// <summary>Creates an object in a live world (as a root, or under <paramref name="parent"/>).</summary>
    public static GameObject Create(World world, string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is null) go.AttachToWorld(world);
        else go.Transform.SetParent(parent, false);
        if (go.World is null) go.AttachToWorld(world);
        return go;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyChanged();
        NotifyHierarchyActiveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c, callAwake: true);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c, callAwake: true);
        return c;
    }

    internal void AddComponentInstance(Component component, bool callAwake)
    {
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
        if (callAwake && World is not null) Wake(component);
    }

    internal static void Wake(Component component)
    {
        if (!component.AwakeCalled)
        {
            component.AwakeCalled = true;
            component.InvokeAwake();
        }
        component.SyncEnabledState();
    }

    public void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        ComponentsChanged();
        DestroyComponentNow(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>Appends every match in depth-first (hierarchy) order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, includeInactive, results);

        static void Collect(GameObject go, bool includeInactive, List<T> results)
        {
            go.GetComponents(results);
            for (var i = 0; i < go.Transform.ChildCount; i++)
            {
                var child = go.Transform.GetChild(i).GameObject;
                if (includeInactive || child._activeSelf) Collect(child, includeInactive, results);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void AttachToWorld(World world)
    {
        if (World is not null) return;
        World = world;
        if (Transform.Parent is null) world.AddRoot(this);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.AttachToWorld(world);
    }

    /// <summary>Wakes every component of a freshly attached hierarchy, parents first.</summary>
    internal void WakeHierarchy()
    {
        for (var i = 0; i < _components.Count; i++) Wake(_components[i]);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.WakeHierarchy();
    }

    internal void NotifyHierarchyActiveChanged(bool wasActive)
    {
        if (World is null) return;
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        NotifyTree(this);

        static void NotifyTree(GameObject go)
        {
            for (var i = 0; i < go._components.Count; i++)
            {
                var c = go._components[i];
                if (c.AwakeCalled && c.HearsEnabling) c.SyncEnabledState();
            }
            for (var i = 0; i < go.Transform.ChildCount; i++)
            {
                // An inactive child keeps its branch off before and after (a unit's unused skins): nothing there to tell.
                var child = go.Transform.GetChild(i).GameObject;
                if (child._activeSelf) NotifyTree(child);
            }
        }
    }

    /// <summary>Destroys this object and its descendants now.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.DestroyImmediate();
        for (var i = _components.Count - 1; i >= 0; i--) DestroyComponentNow(_components[i]);
        _components.Clear();
        ComponentsChanged();
        IsDestroyed = true;
        HierarchyChanged();
        if (Transform.Parent is null) World?.RemoveRoot(this);
        Transform.DetachFromParentSilently();
    }

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(float delay = 0f)
    {
        if (World is null) DestroyImmediate();
        else World.ScheduleDestroy(this, delay);
    }

    /// <summary>
    /// Tells the component it is going; a callback that throws is logged and the destruction still completes,
    /// so the object never stays half destroyed.
    /// </summary>
    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            try { c.InvokeOnDisable(); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
        c.MarkDestroyed();
        if (!c.AwakeCalled) return;
        try { c.InvokeOnDestroyed(); }
        catch (Exception e) { Diagnostics.Log.Exception(e); }
    }

    /// <summary>
    /// Removes <paramref name="component"/> at the end of the current frame (or after <paramref name="delay"/>
    /// seconds of game time); on a template, at once.
    /// </summary>
    public void DestroyComponent(Component component, float delay = 0f)
    {
        if (!_components.Contains(component)) return;
        if (World is null) RemoveComponent(component);
        else World.ScheduleDestroy(component, delay);
    }

    /// <summary>A deep copy of this object and its descendants that belongs to no world (a template).</summary>
    public GameObject CloneTemplate() => TemplateCloner.Clone(this);

    public override string ToString() => Name;
}
