namespace StationKeeper.Engine.Physics;

/// <summary>
/// Touch tracking: a table of touching pairs that persists from step to step. Each pair keeps the step it
/// was last seen touching, and each collider the chain of its pairs. A pair is tested again only when one
/// of its colliders moved: a moved collider's pairs not seen this step ended (exit), pairs found that the
/// table lacks began (enter), and a collider that left physics ends all of its pairs. Only the few pairs
/// that began or ended are put in registration order; nothing sorts the whole table.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Up to this many touches a collider's chain is walked to find a pair; beyond, the table of keys is asked.</summary>
    private const int SHORT_CHAIN = 8;

    private readonly Dictionary<ulong, int> _touchByKey = new(64);
    private readonly List<Collider> _left = new();
    private Touch[] _touches = new Touch[64];
    private int _touchSlots;
    private int _freeTouch = -1;
    private int _touchCount;
    private int[] _entered = new int[16];
    private int _enteredCount;
    private Touch[] _exited = new Touch[16];
    private int _exitedCount;

    /// <summary>A collider that leaves physics ends its touches on the next step.</summary>
    private void NoteLeft(Collider c)
    {
        if (c.FirstTouch >= 0 && !_left.Contains(c)) _left.Add(c);
    }

    /// <summary>Ends every touch of the colliders that left physics since the last step.</summary>
    private void EndTouchesOfLeft()
    {
        for (var i = 0; i < _left.Count; i++)
        {
            var c = _left[i];
            while (c.FirstTouch >= 0) End(c.FirstTouch);
        }
        _left.Clear();
    }

    /// <summary>Tests each moved collider against what shares its cells (and the large colliders).</summary>
    private void FindPairs()
    {
        _enteredCount = 0;
        for (var m = 0; m < _moved.Count; m++)
        {
            var a = _moved[m];
            if (a.Large)
            {
                var cols = _colliders;
                for (var j = 0; j < cols.Count; j++) Consider(a, cols[j]);
                continue;
            }
            // Nobody hears it: only the heard colliders around it can make a pair anyone is told of.
            var grid = a.Heard ? _grid : _heardGrid;
            for (var x = a.CellX0; x <= a.CellX1; x++)
            for (var z = a.CellZ0; z <= a.CellZ1; z++)
            {
                for (var e = grid.First(x, z); e >= 0; e = grid.Next(e))
                {
                    // A pair sharing several cells is tested in one of them only: the cell of its overlap's low corner.
                    if (Math.Max(a.CellX0, grid.CornerX(e)) != x || Math.Max(a.CellZ0, grid.CornerZ(e)) != z) continue;
                    Consider(a, grid[e]);
                }
            }
            for (var l = 0; l < _large.Count; l++) Consider(a, _large[l]);
        }
    }

    /// <summary>A candidate pair of a moved collider: tested once, and only where a trigger is in it.</summary>
    private void Consider(Collider moved, Collider other)
    {
        if (ReferenceEquals(moved, other)) return;
        if (!moved.IsTrigger && !other.IsTrigger) return;
        // Nobody hears either side: the pair is not searched for (see Hearing).
        if (!moved.Heard && !other.Heard) return;
        // Two colliders that both moved: the pair is tested from the one registered first.
        if (other.MovedStep == _step && other.Id < moved.Id) return;
        // The sides in the order the shape test has always had them: a large collider, then a trigger, then the earlier one.
        bool swap;
        if (moved.Large != other.Large) swap = other.Large;
        else if (moved.Large || moved.IsTrigger == other.IsTrigger) swap = other.Id < moved.Id;
        else swap = other.IsTrigger;
        if (swap) TestPair(other, moved);
        else TestPair(moved, other);
    }

    private void TestPair(Collider a, Collider b)
    {
        if (ReferenceEquals(a.GameObject, b.GameObject)) return;
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) return;
        // Every collider in the grid was refreshed since its layer last changed, so the layer it was seen with is its own.
        if (!LayersCollide(a.SeenLayer, b.SeenLayer)) return;
        LastPairTests++;
        if (!ShapeMath.Overlap(a.Shape, b.Shape)) return;
        var key = new PairKey(a.Id, b.Id).Value;
        var slot = FindTouch(a, b, key);
        if (slot >= 0)
        {
            ref var t = ref _touches[slot];
            if (t.Seen == _step) return;
            t.Seen = _step;
            CountSeen(a);
            CountSeen(b);
            return;
        }
        Begin(key, a.Id < b.Id ? a : b, a.Id < b.Id ? b : a);
    }

    /// <summary>The touch of two colliders, or -1: a walk along the shorter of their chains, the table only when both are long.</summary>
    private int FindTouch(Collider a, Collider b, ulong key)
    {
        var c = a.TouchCount <= b.TouchCount ? a : b;
        if (c.TouchCount > SHORT_CHAIN) return _touchByKey.TryGetValue(key, out var found) ? found : -1;
        for (var s = c.FirstTouch; s >= 0; s = NextOf(s, c))
            if (_touches[s].Key == key) return s;
        return -1;
    }

    /// <summary>One more of the collider's touches was seen this step (each touch counted once, when its last-seen step moves to this one).</summary>
    private void CountSeen(Collider c)
    {
        if (c.SeenCountStep != _step)
        {
            c.SeenCountStep = _step;
            c.SeenCount = 0;
        }
        c.SeenCount++;
    }

    /// <summary>Ends the touches of moved colliders that were not seen again this step.</summary>
    private void EndUnseenTouches()
    {
        for (var m = 0; m < _moved.Count; m++)
        {
            var c = _moved[m];
            // Every touch in its chain seen this step (or none at all): nothing of it ends, and its chain is not walked.
            if (c.TouchCount == (c.SeenCountStep == _step ? c.SeenCount : 0)) continue;
            for (var s = c.FirstTouch; s >= 0;)
            {
                var next = NextOf(s, c);
                ref var t = ref _touches[s];
                if (t.Seen != _step)
                {
                    // A touch kept from when a side was heard, of two that nobody hears now: not searched for, so looked at here.
                    if (!t.A.Heard && !t.B.Heard && TouchedAt(t.A, t.B, false)) t.Seen = _step;
                    else End(s);
                }
                s = next;
            }
        }
        SortByKey(_exited, _exitedCount);
        SortSlotsByKey(_entered, _enteredCount);
    }

    private void Begin(ulong key, Collider a, Collider b)
    {
        var slot = Add(key, a, b, _step);
        CountSeen(a);
        CountSeen(b);
        if (_enteredCount == _entered.Length) Array.Resize(ref _entered, _enteredCount * 2);
        _entered[_enteredCount++] = slot;
    }

    /// <summary>A touch the search did not make (see <see cref="FillIn"/>): into the table, told of nothing now.</summary>
    private int Adopt(ulong key, Collider a, Collider b, int began, int seen)
    {
        var slot = Add(key, a, b, began);
        _touches[slot].Seen = seen;
        return slot;
    }

    /// <summary>A touch into a free slot of the table (or a new one), found by its key and linked to both colliders.</summary>
    private int Add(ulong key, Collider a, Collider b, int began)
    {
        int slot;
        if (_freeTouch >= 0)
        {
            slot = _freeTouch;
            _freeTouch = _touches[slot].NextA;
        }
        else
        {
            if (_touchSlots == _touches.Length) GrowTouches();
            slot = _touchSlots++;
        }
        _touches[slot] = new Touch(key, a, b, began);
        _touchByKey.Add(key, slot);
        Link(slot, a);
        Link(slot, b);
        _touchCount++;
        return slot;
    }

    /// <summary>Lists a touch begun this step among the enters, in key order.</summary>
    private void ListEnter(int slot)
    {
        if (_enteredCount == _entered.Length) Array.Resize(ref _entered, _enteredCount * 2);
        var key = _touches[slot].Key;
        var i = _enteredCount;
        while (i > 0 && _touches[_entered[i - 1]].Key > key)
        {
            _entered[i] = _entered[i - 1];
            i--;
        }
        _entered[i] = slot;
        _enteredCount++;
    }

    private bool ExitListed(ulong key)
    {
        int lo = 0, hi = _exitedCount - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var at = _exited[mid].Key;
            if (at == key) return true;
            if (at < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return false;
    }

    /// <summary>Lists a touch ended this step among the exits, in key order.</summary>
    private void ListExit(in Touch t)
    {
        if (_exitedCount == _exited.Length) Array.Resize(ref _exited, _exitedCount * 2);
        var i = _exitedCount;
        while (i > 0 && _exited[i - 1].Key > t.Key)
        {
            _exited[i] = _exited[i - 1];
            i--;
        }
        _exited[i] = t;
        _exitedCount++;
    }

    /// <summary>The table and everything sized by it grow together, so that ordering stays never allocates.</summary>
    private void GrowTouches()
    {
        var size = _touches.Length * 2;
        Array.Resize(ref _touches, size);
        _sortKeys = new ulong[size];
        _sortSlots = new int[size];
        _listened.Capacity = Math.Max(_listened.Capacity, size);
        _touchByKey.EnsureCapacity(size);
    }

    /// <summary>Takes a touch out of the table; it is told as an exit this step.</summary>
    private void End(int slot)
    {
        ref var t = ref _touches[slot];
        Unlink(slot, t.A);
        Unlink(slot, t.B);
        _touchByKey.Remove(t.Key);
        if (t.Listened) Unlist(slot);
        if (_exitedCount == _exited.Length) Array.Resize(ref _exited, _exitedCount * 2);
        _exited[_exitedCount++] = t;
        t = default;
        t.NextA = _freeTouch;
        _freeTouch = slot;
        _touchCount--;
    }

    // ---- each collider's chain of touches ----

    private void Link(int slot, Collider c)
    {
        ref var t = ref _touches[slot];
        var head = c.FirstTouch;
        if (ReferenceEquals(t.A, c))
        {
            t.PrevA = -1;
            t.NextA = head;
        }
        else
        {
            t.PrevB = -1;
            t.NextB = head;
        }
        if (head >= 0) SetPrev(head, c, slot);
        c.FirstTouch = slot;
        c.TouchCount++;
    }

    private void Unlink(int slot, Collider c)
    {
        ref var t = ref _touches[slot];
        var isA = ReferenceEquals(t.A, c);
        var prev = isA ? t.PrevA : t.PrevB;
        var next = isA ? t.NextA : t.NextB;
        if (prev >= 0) SetNext(prev, c, next);
        else c.FirstTouch = next;
        if (next >= 0) SetPrev(next, c, prev);
        c.TouchCount--;
    }

    private int NextOf(int slot, Collider c) => ReferenceEquals(_touches[slot].A, c) ? _touches[slot].NextA : _touches[slot].NextB;

    private void SetNext(int slot, Collider c, int next)
    {
        ref var t = ref _touches[slot];
        if (ReferenceEquals(t.A, c)) t.NextA = next;
        else t.NextB = next;
    }

    private void SetPrev(int slot, Collider c, int prev)
    {
        ref var t = ref _touches[slot];
        if (ReferenceEquals(t.A, c)) t.PrevA = prev;
        else t.PrevB = prev;
    }

    // ---- order ----

    private static void SortByKey(Touch[] items, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Key > item.Key)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void SortSlotsByKey(int[] slots, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = slots[i];
            var key = _touches[item].Key;
            var j = i - 1;
            while (j >= 0 && _touches[slots[j]].Key > key)
            {
                slots[j + 1] = slots[j];
                j--;
            }
            slots[j + 1] = item;
        }
    }

    /// <summary>
    /// Two touching colliders, the earlier registered first (their registration numbers make the key that
    /// orders callbacks), the steps the touch began and was last seen, and the links of both colliders' chains.
    /// </summary>
    private struct Touch
    {
        public ulong Key;
        public Collider A;
        public Collider B;
        public int Began;
        public int Seen;
        public bool Listened;
        // Whether each side's own object had stay listeners when the touch was listed (kept while no component comes or goes).
        public bool StaysA, StaysB;
        public int NextA, PrevA, NextB, PrevB;

        public Touch(ulong key, Collider a, Collider b, int step)
        {
            Key = key;
            A = a;
            B = b;
            Began = step;
            Seen = step;
            Listened = false;
            StaysA = StaysB = false;
            NextA = PrevA = NextB = PrevB = -1;
        }
    }
}
