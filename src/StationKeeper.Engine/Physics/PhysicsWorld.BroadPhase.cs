using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Physics;

/// <summary>The broad phase: which colliders moved this step, and where they are filed on the floor plane.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A collider spanning more cells than this is tested against all others instead of being filed.</summary>
    private const int LARGE_CELLS = 256;

    private readonly ColliderGrid _grid = new();
    // The heard colliders of the grid again, filed under the same cells: what a collider nobody hears is searched against.
    private readonly ColliderGrid _heardGrid = new();
    private readonly List<Collider> _large = new();
    private readonly List<Collider> _moved = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<Transform> _movedTransforms = new();
    private int _collectRound = 1;
    private bool _retestAll;

    /// <summary>A transform with colliders at or below it moved, turned, scaled or changed parents.</summary>
    internal void TransformMoved(Transform t)
    {
        if (t.PhysicsMark == _collectRound) return;
        t.PhysicsMark = _collectRound;
        _movedTransforms.Add(t);
    }

    /// <summary>An object's layer changed: its colliders are tested again.</summary>
    internal void ObjectChanged(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Collider { IsRegistered: true } c) MarkDirty(c);
    }

    /// <summary>The collider is looked at on the next step (or in this one, when it has not been yet).</summary>
    internal void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    /// <summary>Marks the colliders at and below every transform that moved since the last look.</summary>
    private void CollectMoved()
    {
        for (var i = 0; i < _movedTransforms.Count; i++)
        {
            var t = _movedTransforms[i];
            if (t.SubtreeColliders > 0) MarkSubtree(t);
        }
        _movedTransforms.Clear();
        _collectRound++;
    }

    /// <summary>
    /// Marks the colliders of a transform and of its children, the last child's first (the order colliders are
    /// looked at in); branches without colliders (a unit's visuals, bubbles, hands) are not entered.
    /// </summary>
    private void MarkSubtree(Transform t)
    {
        // Colliders below this object, found once the children holding them all have been entered.
        var below = t.SubtreeColliders;
        // An object whose colliders never joined physics has no listener lists: nothing of its own to mark.
        if (t.GameObject.TriggerListeners is not null)
        {
            var list = TriggerListeners.Of(t.GameObject).Colliders;
            for (var k = 0; k < list.Count; k++)
            {
                if (!list[k].IsRegistered) continue;
                MarkDirty(list[k]);
                below--;
            }
        }
        for (var k = t.ChildCount - 1; k >= 0 && below > 0; k--)
        {
            var child = t.GetChild(k);
            if (child.SubtreeColliders <= 0) continue;
            below -= child.SubtreeColliders;
            MarkSubtree(child);
        }
    }

    /// <summary>
    /// Brings a collider's world shape up to date; when it moved (or its layer, trigger flag or body changed,
    /// or it is new) it is marked for testing this step and filed again.
    /// </summary>
    private void Refresh(Collider c)
    {
        c.RefreshedStep = _step;
        c.RefreshShape(_step);
        var layer = c.GameObject.Layer;
        if (!_retestAll && c.SeenShapeVersion == c.ShapeVersion && c.SeenLayer == layer && c.SeenTrigger == c.IsTrigger &&
            ReferenceEquals(c.SeenBody, c.Body) && (c.InGrid || c.InLarge)) return;
        // What the last search saw of it, for telling later what it would have found then (see Hearing).
        c.SearchedBefore = c.Searched;
        c.LayerBefore = c.SeenLayer;
        c.TriggerBefore = c.SeenTrigger;
        c.BodyBefore = c.SeenBody;
        c.LargeBefore = c.Large;
        c.Searched = true;
        c.SeenShapeVersion = c.ShapeVersion;
        c.SeenLayer = layer;
        c.SeenTrigger = c.IsTrigger;
        c.SeenBody = c.Body;
        c.MovedStep = _step;
        _moved.Add(c);
        ComputeCells(c);
        File(c);
    }

    private void ComputeCells(Collider c)
    {
        ref var s = ref c.Shape;
        c.CellX0 = CellOf(s.Min.X);
        c.CellZ0 = CellOf(s.Min.Z);
        c.CellX1 = CellOf(s.Max.X);
        c.CellZ1 = CellOf(s.Max.Z);
        var cells = (long)(c.CellX1 - c.CellX0 + 1) * (c.CellZ1 - c.CellZ0 + 1);
        c.Large = cells > LARGE_CELLS;
    }

    private int CellOf(float v)
    {
        var f = MathF.Floor(v * _inverseCell);
        return f > int.MaxValue / 2 ? int.MaxValue / 2 : f < int.MinValue / 2 ? int.MinValue / 2 : (int)f;
    }

    /// <summary>Files the collider under its current cells (or among the large ones), leaving its old place.</summary>
    private void File(Collider c)
    {
        if (c.Large)
        {
            if (c.InGrid) Unfile(c);
            if (!c.InLarge)
            {
                InsertById(_large, c);
                c.InLarge = true;
            }
            return;
        }
        if (c.InLarge) Unfile(c);
        if (c.InGrid && c.GridX0 == c.CellX0 && c.GridZ0 == c.CellZ0 && c.GridX1 == c.CellX1 && c.GridZ1 == c.CellZ1) return;
        if (c.InGrid) Unfile(c);
        _grid.Reserve((c.CellX1 - c.CellX0 + 1) * (c.CellZ1 - c.CellZ0 + 1));
        for (var x = c.CellX0; x <= c.CellX1; x++)
        for (var z = c.CellZ0; z <= c.CellZ1; z++)
            _grid.Add(x, z, c, c.CellX0, c.CellZ0);
        c.GridX0 = c.CellX0;
        c.GridZ0 = c.CellZ0;
        c.GridX1 = c.CellX1;
        c.GridZ1 = c.CellZ1;
        c.InGrid = true;
        if (c.Heard) FileHeard(c);
    }

    private void FileHeard(Collider c)
    {
        _heardGrid.Reserve((c.GridX1 - c.GridX0 + 1) * (c.GridZ1 - c.GridZ0 + 1));
        for (var x = c.GridX0; x <= c.GridX1; x++)
        for (var z = c.GridZ0; z <= c.GridZ1; z++)
            _heardGrid.Add(x, z, c, c.GridX0, c.GridZ0);
        c.InHeardGrid = true;
    }

    private void UnfileHeard(Collider c)
    {
        for (var x = c.GridX0; x <= c.GridX1; x++)
        for (var z = c.GridZ0; z <= c.GridZ1; z++)
            _heardGrid.Remove(x, z, c);
        _heardGrid.Release((c.GridX1 - c.GridX0 + 1) * (c.GridZ1 - c.GridZ0 + 1));
        c.InHeardGrid = false;
    }

    private void Unfile(Collider c)
    {
        if (c.InHeardGrid) UnfileHeard(c);
        if (c.InGrid)
        {
            for (var x = c.GridX0; x <= c.GridX1; x++)
            for (var z = c.GridZ0; z <= c.GridZ1; z++)
                _grid.Remove(x, z, c);
            _grid.Release((c.GridX1 - c.GridX0 + 1) * (c.GridZ1 - c.GridZ0 + 1));
            c.InGrid = false;
        }
        if (c.InLarge)
        {
            _large.RemoveSame(c);
            c.InLarge = false;
        }
    }

    /// <summary>After a change of the cell size: every collider is filed again and tested on the next step.</summary>
    private void RefileAll()
    {
        _grid.Clear();
        _heardGrid.Clear();
        _large.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].InGrid = false;
            _colliders[i].InHeardGrid = false;
            _colliders[i].InLarge = false;
        }
        _retestAll = true;
    }

    private static void InsertById(List<Collider> list, Collider c)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > c.Id) i--;
        list.Insert(i, c);
    }
}
