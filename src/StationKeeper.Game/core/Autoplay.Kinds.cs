using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Core;

/// <summary>
/// What the bot knows of the stations' kinds, kept in the stations' own order until a station joins (the
/// registry's version changes): each kind it looks for on its own list, and the stations ever sold through a
/// purchase zone. It looks at them many times a frame, and testing every station's kind each time cost more
/// than the looks themselves. The bills among the items are kept the same way, until an item comes or goes.
/// </summary>
public sealed partial class Autoplay
{
    private readonly List<BasePrisonCell> _cells = new();
    private readonly List<BasePointView> _forSale = new();
    private readonly List<NewAreaPoint> _openers = new();
    private readonly List<CashRegisterPoint> _registers = new();
    private readonly List<JudgePoint> _judges = new();
    private readonly List<VisitorPoint> _visitorDesks = new();
    private readonly List<PoliceCarPoint> _policeCars = new();
    private readonly List<SWATPoint> _swats = new();
    private readonly List<RewardPoint> _rewardStations = new();
    private readonly List<VIPPrisonerSpawnPoint> _vipSpots = new();
    private readonly List<BaseGeneratorView> _generators = new();
    private readonly List<UpgradePolicePointView> _staffDesks = new();
    private readonly List<PoliceSpawnPoint> _pads = new();
    private int _kindsVersion = -1;
    private readonly List<CollectableItem> _bills = new();
    private int _billsVersion = -1;

    private List<BasePrisonCell> Cells() => Kinds()._cells;

    /// <summary>The stations <see cref="ZoneOf"/> can ever give a place to stand, in the stations' order.</summary>
    private List<BasePointView> ForSale() => Kinds()._forSale;

    /// <summary>The bot itself, its kind lists brought up to date with the registry's stations.</summary>
    private Autoplay Kinds()
    {
        if (_kindsVersion == _points.Version) return this;
        _cells.Clear();
        _forSale.Clear();
        _openers.Clear();
        _registers.Clear();
        _judges.Clear();
        _visitorDesks.Clear();
        _policeCars.Clear();
        _swats.Clear();
        _rewardStations.Clear();
        _vipSpots.Clear();
        _generators.Clear();
        _staffDesks.Clear();
        _pads.Clear();
        var points = _points.GetPoints();
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point is BuyPointView or PrisonerSeatsPoint or BasePrisonCell or RewardPoint or SWATPoint
                or NewAreaPoint or VisitorPoint or ConvictedPoint or JudgePoint or PoliceCarPoint) _forSale.Add(point);
            AddIf(point, _cells);
            AddIf(point, _openers);
            AddIf(point, _registers);
            AddIf(point, _judges);
            AddIf(point, _visitorDesks);
            AddIf(point, _policeCars);
            AddIf(point, _swats);
            AddIf(point, _rewardStations);
            AddIf(point, _vipSpots);
            AddIf(point, _generators);
            AddIf(point, _staffDesks);
            AddIf(point, _pads);
        }
        _kindsVersion = _points.Version;
        return this;
    }

    private static void AddIf<T>(BasePointView point, List<T> kind) where T : BasePointView
    {
        if (point is T one) kind.Add(one);
    }

    /// <summary>The items that are money, in the items' order (an item's kind is given as it comes).</summary>
    private List<CollectableItem> Bills()
    {
        if (_billsVersion == _items.Version) return _bills;
        _bills.Clear();
        var items = _items.Items;
        for (var i = 0; i < items.Count; i++)
            if (items[i].IsMoney) _bills.Add(items[i]);
        _billsVersion = _items.Version;
        return _bills;
    }
}
