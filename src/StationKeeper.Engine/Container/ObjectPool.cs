namespace StationKeeper.Engine.Container;

/// <summary>
/// A pool of reusable objects: filled with <c>initialSize</c> objects up front, grows on demand,
/// and takes objects back on despawn. The caller re-initialises a spawned object.
/// </summary>
public class ObjectPool<T> where T : class
{
    private readonly Stack<T> _inactive;
    private readonly HashSet<T> _active = new(ReferenceEqualityComparer.Instance);
    private readonly Func<T> _create;
    private readonly Action<T>? _onSpawn;
    private readonly Action<T>? _onDespawn;

    public ObjectPool(Func<T> create, int initialSize, Action<T>? onSpawn = null, Action<T>? onDespawn = null)
    {
        _create = create;
        _onSpawn = onSpawn;
        _onDespawn = onDespawn;
        InitialSize = Math.Max(0, initialSize);
        _inactive = new Stack<T>(InitialSize);
        _active.EnsureCapacity(InitialSize);
        for (var i = 0; i < InitialSize; i++)
        {
            var item = create();
            onDespawn?.Invoke(item);
            _inactive.Push(item);
        }
        TotalCreated = InitialSize;
    }

    public int InitialSize { get; }
    public int TotalCreated { get; private set; }
    public int ActiveCount => _active.Count;
    public int InactiveCount => _inactive.Count;
    public IReadOnlyCollection<T> Active => _active;

    public T Spawn()
    {
        if (!_inactive.TryPop(out var item))
        {
            item = _create();
            TotalCreated++;
        }
        _active.Add(item);
        _onSpawn?.Invoke(item);
        if (item is IPoolable p) p.OnSpawned();
        return item;
    }

    /// <summary>Returns an object; despawning one that is not out of this pool does nothing.</summary>
    public bool Despawn(T item)
    {
        if (!_active.Remove(item)) return false;
        if (item is IPoolable p) p.OnDespawned();
        _onDespawn?.Invoke(item);
        _inactive.Push(item);
        return true;
    }

    public bool IsSpawned(T item) => _active.Contains(item);
}
