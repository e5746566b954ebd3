namespace StationKeeper.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Makes the contact table (and what is sized with it), the step's lists of touches begun and ended, and the
    /// collider grid's entries as large as the busiest play needs, now (at load): play then fills them without
    /// growing them. Sizes below the present ones change nothing.
    /// </summary>
    public void Reserve(int touches, int touchChanges, int gridEntries)
    {
        while (_touches.Length < touches) GrowTouches();
        if (_entered.Length < touchChanges) Array.Resize(ref _entered, touchChanges);
        if (_exited.Length < touchChanges) Array.Resize(ref _exited, touchChanges);
        _grid.ReserveEntries(gridEntries);
        _heardGrid.ReserveEntries(gridEntries);
    }
}
