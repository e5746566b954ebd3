using System.Runtime.InteropServices;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// Telling listeners: exits, then enters, then stays, each in registration order, to the components of both
/// objects (and of the bodies they belong to). Each object's listeners are looked up once and kept while its
/// components stay the same. Stays go only to pairs where someone listens for them: those pairs are kept in
/// a list in registration order, made again whenever components anywhere came or went or bodies changed.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const byte EVENT_ENTER = 0;
    private const byte EVENT_STAY = 1;
    private const byte EVENT_EXIT = 2;

    private readonly List<ListenedTouch> _listened = new(64);
    private long _listenStamp = -1;
    private ulong[] _sortKeys = new ulong[64];
    private int[] _sortSlots = new int[64];

    private void Dispatch()
    {
        // A collider heard from the middle of these calls on is told those still to come (see Hearing).
        _phase = PHASE_EXITS;
        for (var i = 0; i < _exitedCount; i++)
        {
            var t = _exited[i];
            _tellingKey = t.Key;
            Notify(t.A, t.B, EVENT_EXIT);
            Notify(t.B, t.A, EVENT_EXIT);
            if (_heardChanges.Count > 0) CatchUp();
        }
        Array.Clear(_exited, 0, _exitedCount);
        _exitedCount = 0;

        _phase = PHASE_ENTERS;
        for (var i = 0; i < _enteredCount; i++)
        {
            var t = _touches[_entered[i]];
            _tellingKey = t.Key;
            Notify(t.A, t.B, EVENT_ENTER);
            Notify(t.B, t.A, EVENT_ENTER);
            if (_heardChanges.Count > 0) CatchUp();
        }
        _phase = PHASE_STAYS;

        // Listeners added by the calls above hear this step's stays already.
        if (_heardChanges.Count > 0) CatchUp();
        var stamp = ListenStamp();
        if (stamp != _listenStamp)
        {
            _listenStamp = stamp;
            ListAll();
        }
        else
        {
            for (var i = 0; i < _enteredCount; i++) ListIfHeard(_entered[i]);
        }
        _enteredCount = 0;

        // Without a world to count component changes, which side listens is looked up afresh for every stay.
        if (_world is null)
        {
            StaysLookedUp(stamp);
            return;
        }
        // Nothing below changes the list (touches end and are listed only while stepping, before the calls).
        var listened = CollectionsMarshal.AsSpan(_listened);
        var step = _step;
        for (var i = 0; i < listened.Length; i++)
        {
            ref readonly var t = ref listened[i];
            var a = t.A;
            var b = t.B;
            if (t.Began == step || !a.IsRegistered || !b.IsRegistered) continue;
            // While no component came or went since the listing, each side's own listeners are the ones kept beside
            // the touch (a deaf side has none, and is passed over); a body's are looked up as the collider stands now.
            if (t.ListenersA is { } heardA) TellStays(a.GameObject, heardA, b);
            if (a.Body is not null) NotifyBodyStay(a, b);
            if (ListenStamp() != stamp)
            {
                CatchUp();
                NotifyStay(b, a, t.ListenersB is not null, stamp);
                StaysAfterChange(t.Key);
                return;
            }
            if (t.ListenersB is { } heardB) TellStays(b.GameObject, heardB, a);
            if (b.Body is not null) NotifyBodyStay(b, a);
            if (ListenStamp() != stamp)
            {
                CatchUp();
                StaysAfterChange(t.Key);
                return;
            }
        }
    }

    /// <summary>The stays of a physics outside any world: both sides' listeners looked up afresh for every stay.</summary>
    private void StaysLookedUp(long stamp)
    {
        for (var i = 0; i < _listened.Count; i++)
        {
            var t = _listened[i];
            var a = t.A;
            var b = t.B;
            if (t.Began == _step || !a.IsRegistered || !b.IsRegistered) continue;
            NotifyStay(a, b, true, stamp);
            NotifyStay(b, a, true, stamp);
            if (ListenStamp() != stamp)
            {
                StaysAfterChange(t.Key);
                return;
            }
        }
    }

    /// <summary>
    /// A stay told to one side of a touch. Its own object is skipped when it was found deaf to stays while the
    /// listeners stood as they do (<paramref name="heard"/> false and no component came or went since).
    /// </summary>
    private void NotifyStay(Collider self, Collider other, bool heard, long stamp)
    {
        if (heard || ListenStamp() != stamp) NotifyStayObject(self.GameObject, other);
        NotifyBodyStay(self, other);
    }

    /// <summary>A stay told to the object of the body the collider belongs to (when that is another object).</summary>
    private static void NotifyBodyStay(Collider self, Collider other)
    {
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, self.GameObject)) NotifyStayObject(body.GameObject, other);
    }

    /// <summary><see cref="NotifyObject"/> for stays, the most frequent kind: its listeners are called as what they are.</summary>
    private static void NotifyStayObject(GameObject go, Collider other)
    {
        if (go.IsDestroyed) return;
        var listeners = TriggerListeners.Of(go);
        if (listeners.Stay.Count > 0) TellStays(go, listeners, other);
    }

    /// <summary>Calls the object's stay listeners, <paramref name="listeners"/> being its lists as they stand now.</summary>
    private static void TellStays(GameObject go, TriggerListeners listeners, Collider other)
    {
        if (!go.ActiveInHierarchy) return;
        var list = listeners.Stay;
        var calls = listeners.StayCalls;
        var version = go.ComponentVersion;
        for (var k = 0; k < list.Count; k++)
        {
            if (list[k].IsDestroyed) continue;
            // One listener's failure must not keep the others (or the rest of the step) from hearing of the touch.
            try { calls[k].OnTriggerStay(other); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
            // A listener added or removed components: go on through the object's components as they stand now.
            if (go.ComponentVersion != version)
            {
                NotifyRest(go, other, EVENT_STAY, listeners.StayAt[k] + 1);
                return;
            }
        }
    }

    /// <summary>Changes whenever components of the world's objects come or go, or bodies come or go.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private long ListenStamp() => ((long)(_world?.ComponentChanges ?? _step) << 32) | (uint)_bodyVersion;

    /// <summary>A stay listener came or went during the stays: the rest of them are told as the objects stand now.</summary>
    private void StaysAfterChange(ulong after)
    {
        // The call that changed the listeners may have been the last one made: those it made heard have their touches first.
        if (_heardChanges.Count > 0) CatchUp();
        var n = GatherSorted(after);
        var gathered = _touchCount;
        for (var i = 0; i < n; i++)
        {
            var t = _touches[_sortSlots[i]];
            if (t.A is null || t.Began == _step || !t.A.IsRegistered || !t.B.IsRegistered) continue;
            if (!HearsStay(t.A) && !HearsStay(t.B)) continue;
            Notify(t.A, t.B, EVENT_STAY);
            Notify(t.B, t.A, EVENT_STAY);
            if (_heardChanges.Count > 0) CatchUp();
            // Touches filled in since the gathering (for someone who started to listen, or for a collider switched off
            // while nobody heard it) are told too (and the sort buffers may have grown).
            if (_touchCount == gathered) continue;
            n = GatherSorted(t.Key);
            gathered = _touchCount;
            i = -1;
        }
    }

    private void ListAll()
    {
        var n = GatherSorted(0);
        _listened.Clear();
        for (var i = 0; i < n; i++)
        {
            var slot = _sortSlots[i];
            if (Listen(slot)) _listened.Add(new ListenedTouch(slot, _touches[slot]));
        }
    }

    /// <summary>The live touches with a key above <paramref name="after"/>, in key order, into the sort buffers.</summary>
    private int GatherSorted(ulong after)
    {
        var n = 0;
        for (var s = 0; s < _touchSlots; s++)
        {
            ref readonly var t = ref _touches[s];
            if (t.A is null || t.Key <= after) continue;
            _sortKeys[n] = t.Key;
            _sortSlots[n++] = s;
        }
        Array.Sort(_sortKeys, _sortSlots, 0, n);
        return n;
    }

    private void ListIfHeard(int slot)
    {
        if (_touches[slot].A is null || !Listen(slot)) return;
        _listened.Insert(ListedIndex(_touches[slot].Key), new ListenedTouch(slot, _touches[slot]));
    }

    /// <summary>Notes which sides' own objects listen for stays; true when either side (or its body) does.</summary>
    private bool Listen(int slot)
    {
        ref var t = ref _touches[slot];
        t.StaysA = HearsStayItself(t.A);
        t.StaysB = HearsStayItself(t.B);
        t.Listened = HearsStay(t.A, t.StaysA) || HearsStay(t.B, t.StaysB);
        return t.Listened;
    }

    private void Unlist(int slot)
    {
        var i = ListedIndex(_touches[slot].Key);
        if (i < _listened.Count && _listened[i].Slot == slot) _listened.RemoveAt(i);
    }

    /// <summary>Where a key stands (or would stand) in the list of listened touches.</summary>
    private int ListedIndex(ulong key)
    {
        int lo = 0, hi = _listened.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_listened[mid].Key < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Does the collider's object, or its body's, have a component that listens for stays?</summary>
    private static bool HearsStay(Collider c) => HearsStay(c, HearsStayItself(c));

    private static bool HearsStay(Collider c, bool itself)
    {
        if (itself) return true;
        var body = c.Body;
        return body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, c.GameObject) && TriggerListeners.Of(body.GameObject).Stay.Count > 0;
    }

    private static bool HearsStayItself(Collider c) => TriggerListeners.Of(c.GameObject).Stay.Count > 0;

    private static void Notify(Collider self, Collider other, byte kind)
    {
        var go = self.GameObject;
        NotifyObject(go, other, kind);
        var body = self.Body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go)) NotifyObject(body.GameObject, other, kind);
    }

    private static void NotifyObject(GameObject go, Collider other, byte kind)
    {
        if (go.IsDestroyed) return;
        var listeners = TriggerListeners.Of(go);
        var (list, at) = kind switch
        {
            EVENT_ENTER => (listeners.Enter, listeners.EnterAt),
            EVENT_STAY => (listeners.Stay, listeners.StayAt),
            _ => (listeners.Exit, listeners.ExitAt),
        };
        // Most touches have a side that hears nothing of this kind: that side is done before its hierarchy is walked.
        if (list.Count == 0 || !go.ActiveInHierarchy) return;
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

    /// <summary>
    /// A touch in the list of those someone listens to for stays, with what the stays read of it copied beside its
    /// slot (none of it changes while the touch lasts), so that telling the stays walks this list alone.
    /// </summary>
    private readonly struct ListenedTouch
    {
        public readonly int Slot;
        public readonly ulong Key;
        public readonly Collider A;
        public readonly Collider B;
        public readonly int Began;
        // Each side's own object's listeners when it hears stays, else null (the lists stay these while no component comes or goes).
        public readonly TriggerListeners? ListenersA;
        public readonly TriggerListeners? ListenersB;

        public ListenedTouch(int slot, in Touch t)
        {
            Slot = slot;
            Key = t.Key;
            A = t.A;
            B = t.B;
            Began = t.Began;
            ListenersA = t.StaysA ? TriggerListeners.Of(t.A.GameObject) : null;
            ListenersB = t.StaysB ? TriggerListeners.Of(t.B.GameObject) : null;
        }
    }
}
