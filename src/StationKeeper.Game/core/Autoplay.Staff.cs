using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>
/// The bot's staff sense. Work a hired staff member does is left to it. It hires the first officer, the
/// room-1 cashiers and the first clerk as soon as it can pay for them, and buys further staff and room or
/// player upgrades when it holds half as much again as their price and no station is in reach: it walks onto the room's
/// staff desk, waits for the window and clicks the line's buy button (switching to the player tab for
/// the player's own lines), then closes the window with its close button.
/// </summary>
public sealed partial class Autoplay
{
    /// <summary>
    /// Hired as soon as affordable, in this order: the first of each kind of staff a room has work for (each
    /// takes walking off the player's hands), the room's cashiers included once the room is open.
    /// </summary>
    private static readonly (GameParamType Type, int Room, int UpToLevel)[] HIRES =
    [
        (GameParamType.SecurityCount, 1, 2),
        (GameParamType.CashierRoom1, 1, 2),
        (GameParamType.ClerkCount, 2, 2),
        (GameParamType.CashierRoom2, 2, 2),
        (GameParamType.AssistantCount, 3, 2),
        (GameParamType.CashierRoom3, 3, 2),
    ];

    /// <summary>An upgrade is bought when the money covers this many times its price (the rest is kept for stations).</summary>
    private const float UPGRADE_MARGIN = 1.5f;

    /// <summary>
    /// Bought when the money covers the margin times the price, the first affordable in this order: what
    /// raises income first (room income, more staff), then what saves walking and waiting (staff capacity
    /// and speed, service speed), then the player's own skills.
    /// </summary>
    private static readonly (GameParamType Type, int Room)[] UPGRADES =
    [
        (GameParamType.Room1Income, 1),
        (GameParamType.SecurityCount, 1),
        (GameParamType.Room2Income, 2),
        (GameParamType.Room3Income, 3),
        (GameParamType.ClerkCount, 2),
        (GameParamType.AssistantCount, 3),
        (GameParamType.SecurityCapacity, 1),
        (GameParamType.SecuritySpeed, 1),
        (GameParamType.Room1Speed, 1),
        (GameParamType.Room2Speed, 2),
        (GameParamType.Room3Speed, 3),
        (GameParamType.ClerkSpeed, 2),
        (GameParamType.AssistantSpeed, 3),
        (GameParamType.PlayerSpeed, 1),
        (GameParamType.CriminalCapacity, 1),
        (GameParamType.ItemCapacity, 1),
        (GameParamType.CollectRange, 1),
    ];

    private AIPoliceSystem? _police;
    private UpgradePlayerSystem? _upgrades;
    private WindowsSystem? _windows;
    private GameFlags? _flags;
    private UIEventSystem? _ui;
    private GameParamType _wish = GameParamType.None;
    private Vector3? _wishDesk;
    private readonly List<(int Room, CashRegisterPoint Register, BuyPointView? Zone)> _deskZones = new();
    private int _deskZonesOf = -1;

    private void AttachStaff(DiContainer container)
    {
        _police = container.TryResolve<AIPoliceSystem>();
        _upgrades = container.TryResolve<UpgradePlayerSystem>();
        _windows = container.TryResolve<WindowsSystem>();
        _flags = container.TryResolve<GameFlags>();
        _ui = UIEventSystem.Of(_world);
    }

    /// <summary>A cashier stands at this register: it serves the queue.</summary>
    private static bool LeftToStaff(CashRegisterPoint register) => register.CashierAtService;

    /// <summary>Officers are hired: they fetch the waiting prisoners.</summary>
    private bool OfficersFetch() => _units is not null && _units.GetAllSecurityPoliceman().Count > 0;

    /// <summary>What the bot keeps back from stations: the price of the next hire it wants, once that hire is possible.</summary>
    private float MoneyKeptForStaff()
    {
        if (_keptForStaff.Has(_round, out var kept)) return kept;
        return _keptForStaff.Keep(_round, FindMoneyKeptForStaff());
    }

    private float FindMoneyKeptForStaff()
    {
        if (_police is null) return 0f;
        for (var i = 0; i < HIRES.Length; i++)
        {
            var (type, room, upTo) = HIRES[i];
            // The desk is looked at first: a room not open yet rules its staff out at once.
            if (_police.GetLevel(type) >= upTo || DeskOf(room) is null || !CanBuy(type, 0f)) continue;
            return _police.GetPrice(type);
        }
        return 0f;
    }

    /// <summary>The desk of a hire the bot can pay for now.</summary>
    private Vector3? StaffDeskToHire()
    {
        if (!_deskToHire.Has(_round, out var hire)) hire = _deskToHire.Keep(_round, FindStaffDeskToHire());
        return hire is { } h ? Wish(h.Type, h.Desk) : null;
    }

    private (GameParamType Type, Vector3 Desk)? FindStaffDeskToHire()
    {
        if (_police is null) return null;
        for (var i = 0; i < HIRES.Length; i++)
        {
            var (type, room, upTo) = HIRES[i];
            if (_police.GetLevel(type) >= upTo || DeskOf(room) is not { } desk || !CanBuy(type, 1f)) continue;
            return (type, desk);
        }
        return null;
    }

    private Vector3 Wish(GameParamType type, Vector3 desk)
    {
        _wish = type;
        _wishDesk = desk;
        return desk;
    }

    /// <summary>
    /// The desk the bot set off for, while what it wants there is still on offer and paid for: once on its way
    /// it goes through with the purchase rather than turning back to a register or tray.
    /// </summary>
    private Vector3? DeskErrandUnderWay()
    {
        if (_wishDesk is { } desk && _wish != GameParamType.None && CanBuy(_wish, 1f)) return desk;
        _wishDesk = null;
        return null;
    }

    /// <summary>Upgrades beyond the hires the bot allows itself while the visitors' room is still closed (it saves for the rooms).</summary>
    private const int UPGRADES_BEFORE_ROOM2 = 2;

    /// <summary>The desk of an upgrade the bot can pay for with its margin.</summary>
    private Vector3? StaffDeskToUpgrade()
    {
        if (!_deskToUpgrade.Has(_round, out var upgrade)) upgrade = _deskToUpgrade.Keep(_round, FindStaffDeskToUpgrade());
        return upgrade is { } u ? Wish(u.Type, u.Desk) : null;
    }

    private (GameParamType Type, Vector3 Desk)? FindStaffDeskToUpgrade()
    {
        if (_flags is not null && !_flags.Has(GameFlag.VisitorsUnlocked) && UpgradesBought() >= UPGRADES_BEFORE_ROOM2) return null;
        var reserve = MoneyKeptForStaff();
        var opener = CheapestOpenerForSale();
        for (var i = 0; i < UPGRADES.Length; i++)
        {
            var (type, room) = UPGRADES[i];
            if (DeskOf(room) is not { } desk || !WantsUpgrade(type, reserve, opener)) continue;
            return (type, desk);
        }
        return null;
    }

    /// <summary>
    /// The money beyond <paramref name="reserve"/> covers the margin times the upgrade's price; while a room
    /// is for sale (<paramref name="opener"/>: what it still needs) the bot saves for the room and takes no
    /// upgrade beyond its first few.
    /// </summary>
    private bool WantsUpgrade(GameParamType type, float reserve, float opener) =>
        CanBuy(type, UPGRADE_MARGIN, reserve) && (opener <= 0f || UpgradesBought() < UPGRADES_BEFORE_ROOM2)
        && (opener > 0f || CanBuy(type, 1f, reserve + CheapestStationForSale()));

    /// <summary>Levels bought on the upgrade list so far (hires of the first officer and cashiers not counted).</summary>
    private int UpgradesBought()
    {
        if (_upgradesBought.Has(_round, out var kept)) return kept;
        return _upgradesBought.Keep(_round, CountUpgradesBought());
    }

    private int CountUpgradesBought()
    {
        var n = 0;
        for (var i = 0; i < UPGRADES.Length; i++)
        {
            var type = UPGRADES[i].Type;
            var level = UpgradePlayerSystem.IsPlayerSkill(type) || UpgradePlayerSystem.IsRoomParam(type) ? _upgrades?.GetLevel(type) ?? 1 : _police?.GetLevel(type) ?? 1;
            n += Math.Max(0, level - 1 - HiredLevels(type));
        }
        return n;
    }

    /// <summary>Levels of <paramref name="type"/> the bot takes as hires rather than upgrades.</summary>
    private static int HiredLevels(GameParamType type)
    {
        for (var i = 0; i < HIRES.Length; i++)
            if (HIRES[i].Type == type) return HIRES[i].UpToLevel - 1;
        return 0;
    }

    /// <summary>The bot would buy <paramref name="type"/> now: it is on offer and the money beyond <paramref name="reserve"/> covers <paramref name="times"/> its price.</summary>
    private bool CanBuy(GameParamType type, float times, float reserve = 0f)
    {
        var soft = _game.Soft.Value - reserve;
        if (UpgradePlayerSystem.IsPlayerSkill(type) || UpgradePlayerSystem.IsRoomParam(type))
            return _upgrades is not null && soft >= times * _upgrades.GetPrice(type) && _upgrades.CanUpgrade(type);
        // The money is looked at first: it is the cheaper test, and most often the one that fails.
        if (_police is null || soft < times * _police.GetPrice(type) || !_police.CanUpgrade(type)) return false;
        // Hiring is worth it only where a pad is waiting and there is work: a cell for officers; both desks and an officer for cashiers.
        return type switch
        {
            GameParamType.SecurityCount => HasFreePad(UnitType.AIPolicemanSecurity) && BoughtCells() >= 1,
            GameParamType.CashierRoom1 => BoughtRegisters(1) >= 2 && _units is not null && _units.GetAllSecurityPoliceman().Count > 0,
            GameParamType.CashierRoom2 => BoughtRegisters(2) >= 1,
            GameParamType.CashierRoom3 => BoughtRegisters(3) >= 1,
            GameParamType.ClerkCount => HasFreePad(UnitType.AIPolicemanClerk),
            GameParamType.AssistantCount => HasFreePad(UnitType.AIPolicemanAssistant),
            _ => true,
        };
    }

    private int BoughtCells()
    {
        var n = 0;
        var cells = Cells();
        for (var i = 0; i < cells.Count; i++)
            if (cells[i].IsBought) n++;
        return n;
    }

    /// <summary>Cash desks of <paramref name="room"/> bought (a desk's purchase zone is its register's parent; a register without one comes with its room); the zones are looked up once per level.</summary>
    private int BoughtRegisters(int room)
    {
        var points = _points.GetPoints();
        if (_deskZonesOf != points.Count)
        {
            _deskZonesOf = points.Count;
            _deskZones.Clear();
            for (var i = 0; i < points.Count; i++)
                if (points[i] is CashRegisterPoint register)
                    _deskZones.Add((register.RoomId, register, register.GameObject.GetComponentInParent<BuyPointView>()));
        }
        var n = 0;
        for (var i = 0; i < _deskZones.Count; i++)
        {
            var (roomId, register, zone) = _deskZones[i];
            if (roomId == room && (zone?.IsBought ?? register.GameObject.ActiveInHierarchy)) n++;
        }
        return n;
    }

    private bool HasFreePad(UnitType kind)
    {
        var pads = Kinds()._pads;
        for (var i = 0; i < pads.Count; i++)
            if (pads[i] is { IsFree: true } pad && pad.PoliceType == kind) return true;
        return false;
    }

    /// <summary>Where to stand on the staff desk of <paramref name="room"/>, when that room is open.</summary>
    private Vector3? DeskOf(int room)
    {
        if (room < 0 || room >= _deskOf.Length) return FindDeskOf(room);
        if (_deskOf[room].Has(_round, out var kept)) return kept;
        return _deskOf[room].Keep(_round, FindDeskOf(room));
    }

    private Vector3? FindDeskOf(int room)
    {
        if (room == 2 && _flags is not null && !_flags.Has(GameFlag.VisitorsUnlocked)) return null;
        if (room == 3 && _flags is not null && !_flags.Has(GameFlag.ConvictedUnlocked)) return null;
        var desks = Kinds()._staffDesks;
        for (var i = 0; i < desks.Count; i++)
        {
            if (desks[i] is { } desk && desk.RoomNumber == room && desk.InteractiveView is { GameObject.ActiveInHierarchy: true } zone)
                return zone.Transform.Position;
        }
        return null;
    }

    /// <summary>
    /// What the bot presses in the staff window: the wished line's buy button, else the player tab for a
    /// player line, else the close button (one purchase a visit).
    /// </summary>
    private BaseButton? StaffWindowButton(UpgradePoliceWindow window)
    {
        if (FindBuyButton(window) is { } buy)
        {
            _wish = GameParamType.None;
            return buy;
        }
        if (_wish != GameParamType.None && UpgradePlayerSystem.IsPlayerSkill(_wish) && window.SelectedTab?.GameObject.Name != "Upgrades")
            return window.UpgradeButton;
        // Out of the guide, with money to spare the bot takes the next line it wants on the tab it sees, as a
        // player at the desk would, before closing.
        if (!InTutorial && NextWishOnTab(window) is { } more)
        {
            _wish = GameParamType.None;
            return more;
        }
        _wish = GameParamType.None;
        _buyingDone = true;
        return window.GetCloseButton();
    }

    /// <summary>The buy button of the first hire, else upgrade, the bot would buy now among the lines of the tab shown.</summary>
    private BaseButton? NextWishOnTab(UpgradePoliceWindow window)
    {
        var reserve = MoneyKeptForStaff();
        for (var i = 0; i < HIRES.Length; i++)
        {
            var (type, _, upTo) = HIRES[i];
            if (_police is null || _police.GetLevel(type) >= upTo || !CanBuy(type, 1f)) continue;
            _wish = type;
            if (FindBuyButton(window) is { } hire) return hire;
        }
        var opener = CheapestOpenerForSale();
        for (var i = 0; i < UPGRADES.Length; i++)
        {
            var type = UPGRADES[i].Type;
            if (!WantsUpgrade(type, reserve, opener)) continue;
            _wish = type;
            if (FindBuyButton(window) is { } upgrade) return upgrade;
        }
        _wish = GameParamType.None;
        return null;
    }

    /// <summary>The interactable buy button of the wished line on the tab shown now.</summary>
    private BaseButton? FindBuyButton(UpgradePoliceWindow window)
    {
        if (window.SelectedTab is not UpgradeWindowTabContent tab) return null;
        var items = tab.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.UpgradeItemType != _wish || !item.GameObject.ActiveInHierarchy) continue;
            if (item.BuyButton is { Interactable: true } button) return button;
        }
        return null;
    }
}
