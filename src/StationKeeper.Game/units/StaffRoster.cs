using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Units;

/// <summary>The hired staff of one kind: taken from their pool, listed in hiring order, and sent back to it.</summary>
public sealed class StaffRoster<T> where T : PoliceStaffView
{
    private readonly ComponentPool<T> _pool;

    public StaffRoster(ComponentPool<T> pool)
    {
        _pool = pool;
        // Room for the whole pool (its designed size): hiring does not grow the list.
        Members = new List<T>(pool.InitialSize);
    }

    /// <summary>Everyone of the kind at work now, in hiring order (changed only by <see cref="Hire"/> and <see cref="Dismiss"/>).</summary>
    public List<T> Members { get; }

    /// <summary>Grows whenever someone is hired or dismissed.</summary>
    public int Version { get; private set; }

    /// <summary>One more of the kind, from the pool, starting a working life with <paramref name="config"/>.</summary>
    public T Hire(UnitConfig config)
    {
        var staff = _pool.Spawn();
        Members.Add(staff);
        Version++;
        staff.Reset(config);
        return staff;
    }

    /// <summary>Destroy-notifies <paramref name="staff"/>, returns it to its pool and drops it from the roster.</summary>
    public void Dismiss(T staff)
    {
        staff.OnDestroy();
        _pool.Despawn(staff);
        if (Members.Remove(staff)) Version++;
    }

    /// <summary>Sends everyone of the kind home, the last hired first.</summary>
    public void DismissAll()
    {
        for (var i = Members.Count - 1; i >= 0; i--) Dismiss(Members[i]);
    }
}
