using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// Telling listeners: exits, then enters, then stays, each in registration order, to the components of both
/// objects (and of the bodies they belong to). Each object's listeners are looked up once and kept while its
/// components stay the same; a stay is told only where someone listens for it.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const byte EVENT_ENTER = 0;
    private const byte EVENT_STAY = 1;
    private const byte EVENT_EXIT = 2;

    private void Dispatch()
    {
        for (var i = 0; i < _exitedCount; i++)
        {
            var t = _exited[i];
            Notify(t.A, t.B, EVENT_EXIT);
            Notify(t.B, t.A, EVENT_EXIT);
        }
        Array.Clear(_exited, 0, _exitedCount);
        _exitedCount = 0;

        for (var i = 0; i < _enteredCount; i++)
        {
            var t = _entered[i];
            Notify(t.A, t.B, EVENT_ENTER);
            Notify(t.B, t.A, EVENT_ENTER);
        }
        Array.Clear(_entered, 0, _enteredCount);
        _enteredCount = 0;

        var touches = _touches;
        var count = _touchCount;
        for (var i = 0; i < count; i++)
        {
            ref readonly var t = ref touches[i];
            if (t.Fresh || !t.A.IsRegistered || !t.B.IsRegistered) continue;
            if (!HearsStay(t.A) && !HearsStay(t.B)) continue;
            Notify(t.A, t.B, EVENT_STAY);
            Notify(t.B, t.A, EVENT_STAY);
        }
    }

    /// <summary>Does the collider's object, or its body's, have a component that listens for stays?</summary>
    private static bool HearsStay(Collider c)
    {
        var go = c.GameObject;
        if (TriggerListeners.Of(go).Stay.Count > 0) return true;
        var body = c.Body;
        return body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go) && TriggerListeners.Of(body.GameObject).Stay.Count > 0;
    }

    private static void Notify(Collider self, Collider other, byte kind)
    {
        var go = self.GameObject;
        NotifyObject(go, other, kind);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go)) NotifyObject(body.GameObject, other, kind);
    }

    private static void NotifyObject(GameObject go, Collider other, byte kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var listeners = TriggerListeners.Of(go);
        var (list, at) = kind switch
        {
            EVENT_ENTER => (listeners.Enter, listeners.EnterAt),
            EVENT_STAY => (listeners.Stay, listeners.StayAt),
            _ => (listeners.Exit, listeners.ExitAt),
        };
        var version = go.ComponentVersion;
        for (var k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (c.IsDestroyed) continue;
            Call(c, other, kind);
            // A listener added or removed components: go on through the object's components as they stand now.
            if (go.ComponentVersion != version)
            {
                NotifyRest(go, other, kind, at[k] + 1);
                return;
            }
        }
    }

    private static void NotifyRest(GameObject go, Collider other, byte kind, int from)
    {
        var list = go.Components;
        for (var i = from; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed) Call(c, other, kind);
        }
    }

    private static void Call(Component c, Collider other, byte kind)
    {
        // One listener's failure must not keep the others (or the rest of the step) from hearing of the touch.
        try
        {
            switch (kind)
            {
                case EVENT_ENTER when c is ITriggerEnter enter:
                    enter.OnTriggerEnter(other);
                    break;
                case EVENT_STAY when c is ITriggerStay stay:
                    stay.OnTriggerStay(other);
                    break;
                case EVENT_EXIT when c is ITriggerExit exit:
                    exit.OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception e) { Diagnostics.Log.Exception(e); }
    }
}
