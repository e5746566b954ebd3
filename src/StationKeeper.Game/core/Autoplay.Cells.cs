using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Core;

/// <summary>
/// The cells among the stations, kept in the stations' own order: the bot looks at them several times a frame,
/// and picking them out of every station each time cost more than the looks themselves.
/// </summary>
public sealed partial class Autoplay
{
    private readonly List<BasePrisonCell> _cells = new();
    private int _cellsVersion = -1;

    private List<BasePrisonCell> Cells()
    {
        if (_cellsVersion == _points.Version) return _cells;
        _cells.Clear();
        var points = _points.GetPoints();
        for (var i = 0; i < points.Count; i++)
            if (points[i] is BasePrisonCell cell) _cells.Add(cell);
        _cellsVersion = _points.Version;
        return _cells;
    }
}
