namespace StationKeeper.Engine.Physics;

/// <summary>
/// Touch tracking: the table of touching pairs, kept in registration order from step to step. A pair is
/// tested again only when one of its colliders moved; the new touches found, the table tells which began
/// (enter), which went on (stay) and which ended (exit) by the step each pair was last seen in.
/// </summary>
public sealed partial class PhysicsWorld
{
    private Touch[] _touches = new Touch[64];
    private int _touchCount;
    private Touch[] _nextTouches = new Touch[64];
    private Touch[] _entered = new Touch[16];
    private int _enteredCount;
    private Touch[] _exited = new Touch[16];
    private int _exitedCount;

    /// <summary>Tests each moved collider against what shares its cells (and the large colliders).</summary>
    private void FindPairs()
    {
        _enteredCount = 0;
        for (var m = 0; m < _moved.Count; m++)
        {
            var a = _moved[m];
            if (!a.IsRegistered) continue;
            if (a.Large)
            {
                var cols = _colliders;
                for (var j = 0; j < cols.Count; j++) Consider(a, cols[j]);
                continue;
            }
            for (var x = a.CellX0; x <= a.CellX1; x++)
            for (var z = a.CellZ0; z <= a.CellZ1; z++)
            {
                for (var e = _grid.First(x, z); e >= 0; e = _grid.Next(e))
                {
                    var b = _grid[e];
                    // A pair sharing several cells is tested in one of them only: the cell of its overlap's low corner.
                    if (Math.Max(a.CellX0, b.GridX0) != x || Math.Max(a.CellZ0, b.GridZ0) != z) continue;
                    Consider(a, b);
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
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return;
        LastPairTests++;
        if (!ShapeMath.Overlap(a.Shape, b.Shape)) return;
        var touch = a.Id < b.Id ? new Touch(a, b) : new Touch(b, a);
        var at = FindTouch(touch.Key);
        if (at >= 0)
        {
            _touches[at].Seen = _step;
            return;
        }
        touch.Seen = _step;
        touch.Fresh = true;
        if (_enteredCount == _entered.Length) Array.Resize(ref _entered, _enteredCount * 2);
        _entered[_enteredCount++] = touch;
    }

    private int FindTouch(ulong key)
    {
        int lo = 0, hi = _touchCount - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var k = _touches[mid].Key;
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>
    /// Ends the touches that were tested again and not found, or whose collider left physics; keeps those of
    /// colliders that stayed put; adds the new ones in order.
    /// </summary>
    private void UpdateTouches()
    {
        SortByKey(_entered, _enteredCount);
        _exitedCount = 0;
        if (_nextTouches.Length < _touchCount + _enteredCount) _nextTouches = new Touch[Math.Max(_nextTouches.Length * 2, _touchCount + _enteredCount)];
        var next = _nextTouches;
        int count = 0, e = 0;
        for (var i = 0; i < _touchCount; i++)
        {
            ref var t = ref _touches[i];
            while (e < _enteredCount && _entered[e].Key < t.Key) next[count++] = _entered[e++];
            if (StillTouching(t))
            {
                t.Fresh = false;
                next[count++] = t;
            }
            else
            {
                if (_exitedCount == _exited.Length) Array.Resize(ref _exited, _exitedCount * 2);
                _exited[_exitedCount++] = t;
            }
        }
        while (e < _enteredCount) next[count++] = _entered[e++];
        Array.Clear(_touches, 0, _touchCount);
        (_touches, _nextTouches) = (next, _touches);
        _touchCount = count;
    }

    private bool StillTouching(in Touch t)
    {
        if (!t.A.IsRegistered || !t.B.IsRegistered || t.A.Id != t.AId || t.B.Id != t.BId) return false;
        if (t.A.MovedStep == _step || t.B.MovedStep == _step) return t.Seen == _step;
        return true;
    }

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

    /// <summary>Two touching colliders, the earlier registered first, with the step they were last seen touching.</summary>
    private struct Touch
    {
        public readonly ulong Key;
        public readonly Collider A;
        public readonly Collider B;
        public readonly int AId;
        public readonly int BId;
        public int Seen;
        public bool Fresh;

        public Touch(Collider a, Collider b)
        {
            A = a;
            B = b;
            AId = a.Id;
            BId = b.Id;
            Key = new PairKey(a.Id, b.Id).Value;
            Seen = 0;
            Fresh = false;
        }
    }
}
