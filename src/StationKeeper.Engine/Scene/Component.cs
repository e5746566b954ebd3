using System.Diagnostics.CodeAnalysis;
namespace StationKeeper.Engine.Scene;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
/// <remarks>Templates create components by class name and set their fields, so every component class keeps those members
/// when the program is trimmed.</remarks>
[DynamicallyAccessedMembers(ReflectedMembers.COMPONENT)]
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    protected Component() => HearsEnabling = EnablingHearers.Of(GetType());

    /// <summary>
    /// Has this kind of component an OnEnable or OnDisable of its own? One that has not is passed over when its object's
    /// branch is switched on or off: telling it would call nothing, and only change whether it was told.
    /// </summary>
    internal bool HearsEnabling { get; }

    // The failure is raised out of line, so that the getter stays small enough to be inlined where it is read.
    public GameObject GameObject => _gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    public string Name => _gameObject?.Name ?? GetType().Name;
    public World? World => _gameObject?.World;
    public bool IsDestroyed { get; private set; }

    /// <summary>Enabled flag of this component alone.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (AwakeCalled) SyncEnabledState();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is not null && _gameObject.ActiveInHierarchy && _gameObject.World is not null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called once, right after the component is attached (and, for container instantiation, injected).</summary>
    protected virtual void Awake() { }

    /// <summary>Called when the component becomes active and enabled in a live world.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called when the component stops being active and enabled in a live world.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroyed() => OnDestroyed();

    internal bool AwakeCalled { get; set; }
    internal bool EnabledNotified { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Raises OnEnable/OnDisable when the effective state differs from what was last told.</summary>
    internal void SyncEnabledState()
    {
        var now = IsActiveAndEnabled;
        if (now && !EnabledNotified)
        {
            EnabledNotified = true;
            OnEnable();
        }
        else if (!now && EnabledNotified)
        {
            EnabledNotified = false;
            OnDisable();
        }
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
