using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>
/// Pairs nobody hears. A touch is told only to the components of its two objects (and of their bodies' objects), so
/// a pair of two colliders whose objects have no touch listener at all (a crowd's bodies against one another, or
/// against the floor) is never searched for: telling its enter, stays and exit would call nobody. Each collider keeps
/// whether it is heard as the last pair search found it.
/// What such a pair would have been stays known, so that nothing changes the moment someone starts to listen: a
/// listener added to either object (or a body taking the collider in, or a deaf collider leaving physics, whose touches
/// a partner that hears later is told the end of) first has the collider's touches filled in as the search would have
/// kept them: touching as of the last search, begun then or earlier (as of the search before, from what each collider
/// was before its last refresh), and, while a step's callbacks are being made, the enters and exits still to be told
/// in this step. A touch filled in is then kept like any other.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const byte PHASE_BETWEEN = 0;
    private const byte PHASE_REFRESHING = 1;
    private const byte PHASE_EXITS = 2;
    private const byte PHASE_ENTERS = 3;
    private const byte PHASE_STAYS = 4;

    /// <summary>Objects whose components came or went since they were last looked at.</summary>
    private readonly List<GameObject> _heardChanges = new();
    /// <summary>Colliders that stopped being heard while a step's callbacks were told: they stop at the next step.</summary>
    private readonly List<Collider> _deafLater = new();
    // The layer matrix as of the last pair search and the one before it (both kept only when the matrix changed).
    private readonly uint[] _masksAtSearch = new uint[LAYER_COUNT];
    private readonly uint[] _masksBeforeSearch = new uint[LAYER_COUNT];
    private bool _masksChanged;
    private int _masksStep = -1;
    private byte _phase;
    // The touch being told while exits or enters are told: those of higher keys are still to come.
    private ulong _tellingKey;

    /// <summary>Components of an object with touch listener lists came or went: its colliders may be heard now, or no longer.</summary>
    internal void ListenersChanged(GameObject go)
    {
        var listeners = go.TriggerListeners;
        if (listeners is null || listeners.Pending) return;
        listeners.Pending = true;
        _heardChanges.Add(go);
    }

    /// <summary>Is anyone told of this collider's touches: a listener on its object, or on the object of the body it belongs to?</summary>
    private bool Hears(Collider c)
    {
        if (_world is null) return true;
        if (HearsAny(c.GameObject)) return true;
        var body = c.Body;
        return body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, c.GameObject) && HearsAny(body.GameObject);
    }

    private static bool HearsAny(GameObject go)
    {
        var l = TriggerListeners.Of(go);
        return l.Enter.Count > 0 || l.Stay.Count > 0 || l.Exit.Count > 0;
    }

    /// <summary>Looks again at whether the colliders of the objects whose components changed are heard.</summary>
    private void CatchUp()
    {
        if (_phase <= PHASE_REFRESHING)
        {
            for (var i = 0; i < _deafLater.Count; i++)
                if (_deafLater[i].IsRegistered) Recheck(_deafLater[i]);
            _deafLater.Clear();
        }
        for (var i = 0; i < _heardChanges.Count; i++)
        {
            var go = _heardChanges[i];
            go.TriggerListeners!.Pending = false;
            var list = go.Components;
            for (var k = 0; k < list.Count; k++)
                if (list[k] is Collider { IsRegistered: true } c && c.IsIn(this)) Recheck(c);
            if (!HoldsBody(go)) continue;
            for (var k = 0; k < _colliders.Count; k++)
            {
                var c = _colliders[k];
                if (c.Body is { } body && ReferenceEquals(body.GameObject, go) && !ReferenceEquals(c.GameObject, go)) Recheck(c);
            }
        }
        _heardChanges.Clear();
    }

    /// <summary>Colliders below may belong to a body of this object (enabled or not: its listeners are told while a collider names it).</summary>
    private static bool HoldsBody(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is KinematicBody) return true;
        return false;
    }

    /// <summary>Whether the collider is heard now; one heard from now on first has its touches filled in.</summary>
    private void Recheck(Collider c)
    {
        var hears = Hears(c);
        if (hears == c.Heard) return;
        if (hears)
        {
            FillIn(c);
            SetHeard(c, true);
        }
        // While a step's callbacks are told its touches stay as they are, so that an exit already listed is not listed again.
        else if (_phase <= PHASE_REFRESHING) SetHeard(c, false);
        else _deafLater.Add(c);
    }

    /// <summary>A filed collider is filed among the heard ones too while it is heard.</summary>
    private void SetHeard(Collider c, bool heard)
    {
        c.Heard = heard;
        if (heard && c.InGrid && !c.InHeardGrid) FileHeard(c);
        else if (!heard && c.InHeardGrid) UnfileHeard(c);
    }

    /// <summary>
    /// Puts every touch of <paramref name="x"/> with a collider nobody hears into the table, as the search would have
    /// kept it had it been searched for; while a step's exits or enters are told, those still to come are listed too.
    /// </summary>
    private void FillIn(Collider x)
    {
        if (!x.Searched && !(x.MovedStep == _step && x.SearchedBefore)) return;
        // Between steps (a deaf collider leaving, the usual case) the grid is filed as the last search saw everything:
        // what shares the collider's cells, and the large ones, are all that can touch it. Otherwise every one is asked.
        if (_phase == PHASE_BETWEEN && x.InGrid && !_retestAll)
        {
            for (var cx = x.GridX0; cx <= x.GridX1; cx++)
            for (var cz = x.GridZ0; cz <= x.GridZ1; cz++)
            {
                for (var e = _grid.First(cx, cz); e >= 0; e = _grid.Next(e))
                {
                    // A pair sharing several cells is looked at in the cell of its overlap's low corner only.
                    if (Math.Max(x.GridX0, _grid.CornerX(e)) != cx || Math.Max(x.GridZ0, _grid.CornerZ(e)) != cz) continue;
                    FillIn(x, _grid[e]);
                }
            }
            for (var l = 0; l < _large.Count; l++) FillIn(x, _large[l]);
            return;
        }
        var cols = _colliders;
        for (var i = 0; i < cols.Count; i++) FillIn(x, cols[i]);
    }

    private void FillIn(Collider x, Collider y)
    {
        if (y.Heard || ReferenceEquals(x, y)) return;
        var telling = _phase >= PHASE_EXITS;
        // Before this step's pair search its colliders are looked at as the last search saw them.
        var asBefore = _phase == PHASE_REFRESHING;
        var now = TouchedAt(x, y, asBefore);
        var was = telling && (x.MovedStep == _step || y.MovedStep == _step || _masksStep == _step) ? TouchedAt(x, y, true) : now;
        if (!now && !was) return;
        var key = new PairKey(x.Id, y.Id).Value;
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        if (!now)
        {
            // Ended in this step: told with the exits, when they are still being told and it comes later (and a touch
            // kept from when a side was heard is listed already).
            if (_phase == PHASE_EXITS && key > _tellingKey && !ExitListed(key)) ListExit(new Touch(key, a, b, _step));
            return;
        }
        if (FindTouch(x, y, key) >= 0) return;
        var seen = asBefore ? _step - 1 : _step;
        var began = telling ? (was ? _step - 1 : _step) : seen;
        var slot = Adopt(key, a, b, began, seen);
        if (telling && !was && (_phase == PHASE_EXITS || (_phase == PHASE_ENTERS && key > _tellingKey))) ListEnter(slot);
    }

    /// <summary>
    /// Would the pair search have found the two touching: at the last search, or with <paramref name="before"/> as each
    /// collider stood before this step's refresh (the search before, once this step's search is done)? The same rules
    /// as the search: a trigger in the pair, two objects, not one body, layers that collide, shapes that meet.
    /// </summary>
    private bool TouchedAt(Collider a, Collider b, bool before)
    {
        bool oldA = before && a.MovedStep == _step, oldB = before && b.MovedStep == _step;
        if (!(oldA ? a.SearchedBefore : a.Searched) || !(oldB ? b.SearchedBefore : b.Searched)) return false;
        bool triggerA = oldA ? a.TriggerBefore : a.SeenTrigger, triggerB = oldB ? b.TriggerBefore : b.SeenTrigger;
        if (!triggerA && !triggerB) return false;
        if (ReferenceEquals(a.GameObject, b.GameObject)) return false;
        var bodyA = oldA ? a.BodyBefore : a.SeenBody;
        if (bodyA is not null && ReferenceEquals(bodyA, oldB ? b.BodyBefore : b.SeenBody)) return false;
        var masks = before && _masksStep == _step ? _masksBeforeSearch : _masksAtSearch;
        int la = oldA ? a.LayerBefore : a.SeenLayer, lb = oldB ? b.LayerBefore : b.SeenLayer;
        if ((uint)la >= LAYER_COUNT || (uint)lb >= LAYER_COUNT || (masks[la] & (1u << lb)) == 0) return false;
        ref readonly var sa = ref before && a.ShapeStep == _step ? ref a.ShapeBefore : ref a.Shape;
        ref readonly var sb = ref before && b.ShapeStep == _step ? ref b.ShapeBefore : ref b.Shape;
        // The sides in the search's order (see Consider): a large collider, then a trigger, then the earlier registered.
        bool largeA = oldA ? a.LargeBefore : a.Large, largeB = oldB ? b.LargeBefore : b.Large;
        bool swap;
        if (largeA != largeB) swap = largeB;
        else if (largeA || triggerA == triggerB) swap = b.Id < a.Id;
        else swap = triggerB;
        return swap ? ShapeMath.Overlap(sb, sa) : ShapeMath.Overlap(sa, sb);
    }

    /// <summary>The layer matrix the pair search is about to use, kept with the one before it when it changed.</summary>
    private void KeepSearchMasks()
    {
        if (!_masksChanged) return;
        _masksChanged = false;
        Array.Copy(_masksAtSearch, _masksBeforeSearch, LAYER_COUNT);
        Array.Copy(_layerMasks, _masksAtSearch, LAYER_COUNT);
        _masksStep = _step;
    }

    /// <summary>Touches nobody hears that the last search would have found: the table does not hold them.</summary>
    private int UnheardTouches()
    {
        var n = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (a.Heard) continue;
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!b.Heard && TouchedAt(a, b, false) && FindTouch(a, b, new PairKey(a.Id, b.Id).Value) < 0) n++;
            }
        }
        return n;
    }
}
