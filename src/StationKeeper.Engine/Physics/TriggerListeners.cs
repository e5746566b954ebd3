using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// The components of one object that hear its touches, by kind, in component order, with their places in the
/// object's component list, and its colliders; built again only when components come or go.
/// </summary>
internal sealed class TriggerListeners
{
    private int _version = -1;

    /// <summary>Waiting for the physics to look again at whether this object's colliders are heard.</summary>
    internal bool Pending;

    public readonly List<Component> Enter = new();
    public readonly List<int> EnterAt = new();
    public readonly List<Component> Stay = new();
    public readonly List<int> StayAt = new();
    /// <summary>The stay listeners again, as what they are (told each step, so without a type test each time).</summary>
    public readonly List<ITriggerStay> StayCalls = new();
    public readonly List<Component> Exit = new();
    public readonly List<int> ExitAt = new();
    public readonly List<Collider> Colliders = new();

    public static TriggerListeners Of(GameObject go)
    {
        var listeners = go.TriggerListeners ??= new TriggerListeners();
        if (listeners._version != go.ComponentVersion) listeners.Rebuild(go);
        return listeners;
    }

    private void Rebuild(GameObject go)
    {
        _version = go.ComponentVersion;
        Enter.Clear();
        EnterAt.Clear();
        Stay.Clear();
        StayAt.Clear();
        StayCalls.Clear();
        Exit.Clear();
        ExitAt.Clear();
        Colliders.Clear();
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is ITriggerEnter)
            {
                Enter.Add(c);
                EnterAt.Add(i);
            }
            if (c is ITriggerStay stay)
            {
                Stay.Add(c);
                StayAt.Add(i);
                StayCalls.Add(stay);
            }
            if (c is ITriggerExit)
            {
                Exit.Add(c);
                ExitAt.Add(i);
            }
            if (c is Collider collider) Colliders.Add(collider);
        }
    }
}
