using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Core;

/// <summary>
/// What the bot knows of the stations' kinds, kept in the stations' own order until a station joins: the cells
/// alone, and which stations are ever sold through a purchase zone. It looks at them several times a frame, and
/// testing every station's kind each time cost more than the looks themselves.
/// </summary>
public sealed partial class Autoplay
{
    private readonly List<BasePrisonCell> _cells = new();
    private bool[] _sellsByZone = [];
    private int _kindsVersion = -1;

    private List<BasePrisonCell> Cells()
    {
        RefreshKinds();
        return _cells;
    }

    /// <summary>For each station in order, whether <see cref="ZoneOf"/> can ever give it a place to stand.</summary>
    private bool[] SellsByZone()
    {
        RefreshKinds();
        return _sellsByZone;
    }

    private void RefreshKinds()
    {
        if (_kindsVersion == _points.Version) return;
        _cells.Clear();
        var points = _points.GetPoints();
        if (_sellsByZone.Length < points.Count) _sellsByZone = new bool[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            if (points[i] is BasePrisonCell cell) _cells.Add(cell);
            _sellsByZone[i] = points[i] is BuyPointView or PrisonerSeatsPoint or BasePrisonCell or RewardPoint or SWATPoint
                or NewAreaPoint or VisitorPoint or ConvictedPoint or JudgePoint or PoliceCarPoint;
        }
        _kindsVersion = _points.Version;
    }
}
