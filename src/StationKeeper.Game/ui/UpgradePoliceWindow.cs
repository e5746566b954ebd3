/*
 * Gathers the tabs and upgrade lines beneath it, keeps one tab visible at a time and passes staff
 * hires on to its own listeners. Init must come before Open, because it prepares the tabs and
 * subscribes to them; activating a tab then makes OnTabSelected hide the others. Open activates
 * the staff tab that PolicemanShow names, then lets the room number decide the final tab and the
 * tutorial event. Close calls each tab's Close, which lets its advertisement offers be reported
 * again at the next opening, and OnDestroyed detaches the handlers that Init added.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>
/// The staff-upgrade window: tabs of staff, room and player upgrades, each line bought with money or an
/// advertisement. The desk that opens it sets <see cref="PolicemanShow"/> first and passes its room: room
/// 1 shows that desk's staff tab, rooms 2 and 3 their room tab, room 0 the player's own upgrades. Hiring
/// through a staff count line raises <see cref="PressedBuyButton"/>.
/// </summary>
public sealed class UpgradePoliceWindow : BaseWindow
{
    [SerializeField] private BaseButton? _copsButton = null;
    [SerializeField] private BaseButton? _upgradeButton = null;
    [SerializeField] private BaseButton? _tutorialButton = null;
    [SerializeField] private BaseButton? _tutorialButtonForCashier = null;
    [SerializeField] private BaseButton? _tutorialButtonForSecondCashier = null;
    [SerializeField] private BaseButton? _tutorialCopButton = null;
    [SerializeField] private UpgradeWindowTabContent? _copsSecurity = null;
    [SerializeField] private UpgradeWindowTabContent? _copsClerk = null;
    [SerializeField] private UpgradeWindowTabContent? _copsAssistant = null;
    [SerializeField] private UpgradeWindowTabContent? _upgrades = null;
    [SerializeField] private UpgradeWindowTabContent? _rooms1 = null;
    [SerializeField] private UpgradeWindowTabContent? _rooms2 = null;
    [SerializeField] private UpgradeWindowTabContent? _rooms3 = null;
    [SerializeField] private GameObject? _fadePanel = null;
    [SerializeField] private UIScrollView? _scrollRect = null;
    [SerializeField] private UpgradeItemUI[] _cashierItem = [];

    [Inject] private AppEventProvider _provider = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private InterRepeatSystem _interRepeatSystem = null!;

    private readonly List<BaseTabContent> _content = new();
    private readonly List<UpgradeItemUI> _hireItems = new();
    /// <summary>
    /// Kept so that one delegate serves every tab; null means Init has not run, which OnDestroyed
    /// checks before detaching. _onHired works the same way for the hire lines.
    /// </summary>
    private Action<BaseTabContent>? _onTabSelected;
    private Action? _onHired;
    private BaseTabContent? _selectedTab;
    /// <summary>
    /// Open has to set this before it calls OnPressedRoomsButton, which picks its tab from it.
    /// </summary>
    private int _roomId;

    /// <summary>Which staff tab the next opening pre-selects.</summary>
    public UnitType PolicemanShow { get; set; } = UnitType.AIPolicemanSecurity;

    /// <summary>The room of the last opening (0: the player's own upgrades).</summary>
    public int RoomId => _roomId;

    /// <summary>The tab shown now.</summary>
    public BaseTabContent? SelectedTab => _selectedTab;

    public IReadOnlyList<BaseTabContent> Tabs => _content;
    public BaseButton? CopsButton => _copsButton;
    public BaseButton? UpgradeButton => _upgradeButton;
    public bool FadePanelShown => _fadePanel is { ActiveSelf: true };

    /// <summary>A staff member was hired through a count line of this window.</summary>
    public event Action? PressedBuyButton;

    public override void Init()
    {
        _onTabSelected ??= OnTabSelected;
        _onHired ??= OnPressedBuyButton;
        _content.Clear();
        // Inactive tabs are included, since all but the shown tab are normally switched off.
        GameObject.GetComponentsInChildren(true, _content);
        for (var i = 0; i < _content.Count; i++)
        {
            // The tab subscribes its own redraw to its lines here, ahead of the hire handler added
            // below, so after the first Init a hire redraws the tab before PressedBuyButton is
            // raised.
            _content[i].Init();
            // Removing before adding leaves a single subscription if Init runs again on the same
            // tab; removing an absent handler does nothing.
            _content[i].OnSelected -= _onTabSelected;
            _content[i].OnSelected += _onTabSelected;
        }
        _hireItems.Clear();
        foreach (var item in GameObject.GetComponentsInChildren<UpgradeItemUI>(includeInactive: true))
        {
            // Only the three staff count lines mean a hire; speed, capacity and cashier lines are
            // left out, so buying them does not raise PressedBuyButton.
            if (item.UpgradeItemType is not (GameParamType.SecurityCount or GameParamType.ClerkCount or GameParamType.AssistantCount)) continue;
            item.SuccessfulBuy += _onHired;
            _hireItems.Add(item);
        }
        _copsButton?.SetCallback(OnPressedCopsButton);
        _upgradeButton?.SetCallback(OnPressedUpgradesButton);
        base.Init();
    }

    /// <summary>Opens for the room given first; without one it declines (and so never holds the player).</summary>
    public override bool Open(object[] list)
    {
        // Refuses before any state changes, so the previous room and tab stay as they were. The
        // room must be a boxed int: an empty list, a null or a string is declined.
        if (list.Length == 0 || list[0] is not int roomId) return false;
        _roomId = roomId;
        // Only a first choice, and _selectedTab is not set here. For room 2, the staff tab
        // activated now is hidden again when the room tab is activated further down.
        switch (PolicemanShow)
        {
            case UnitType.AIPolicemanSecurity:
                _copsSecurity?.Activate();
                break;
            case UnitType.AIPolicemanAssistant:
                _copsAssistant?.Activate();
                break;
            case UnitType.AIPolicemanClerk:
                _copsClerk?.Activate();
                break;
        }
        if (roomId == 1)
        {
            OnPressedCopsButton();
            // Raised before base.Open runs, so listeners hear it while the opening is still under
            // way; with the cashier already bought, a second event follows it.
            _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.OpenUpgradeWindow);
            if (_flags.Has(GameFlag.CashierBought)) _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.OpenUpgradeForCashier);
        }
        else if (roomId >= 2)
        {
            OnPressedRoomsButton();
            _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.OpenRoom2UpgradePoint);
        }
        else
        {
            // Reached by room 0 and also by any negative number.
            OnPressedUpgradesButton();
            _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.OpenUpgradePlayerWindow);
        }
        return base.Open(list);
    }

    public void OnTabSelected(BaseTabContent tab)
    {
        // Only hides the others: the tab shows itself in Activate, and the button methods record
        // it in _selectedTab.
        for (var i = 0; i < _content.Count; i++)
            if (!ReferenceEquals(_content[i], tab)) _content[i].GameObject.SetActive(false);
    }

    public void OnPressedCopsButton()
    {
        SetTabButtons(cops: true);
        var tab = PolicemanShow switch
        {
            UnitType.AIPolicemanSecurity => _copsSecurity,
            UnitType.AIPolicemanClerk => _copsClerk,
            UnitType.AIPolicemanAssistant => _copsAssistant,
            _ => null,
        };
        // A unit type without a staff tab, or a tab not assigned, leaves the current tab and
        // _selectedTab alone, though the buttons are already marked.
        if (tab is null) return;
        tab.Activate();
        _selectedTab = tab;
    }

    public void OnPressedUpgradesButton()
    {
        SetTabButtons(cops: false);
        _upgrades?.Activate();
        _selectedTab = _upgrades;
    }

    public void OnPressedRoomsButton()
    {
        // Room 2 gives _rooms2 and room 3 gives _rooms3; a number above 3 has no tab, so the one
        // already showing stays.
        var tab = _roomId switch
        {
            1 => _rooms1,
            2 => _rooms2,
            3 => _rooms3,
            _ => null,
        };
        if (tab is null) return;
        tab.Activate();
        _selectedTab = tab;
    }

    /// <summary>The chosen tab button stands out; the other is greyed (both stay clickable).</summary>
    private void SetTabButtons(bool cops)
    {
        Mark(_copsButton, cops);
        Mark(_upgradeButton, !cops);
    }

    private static void Mark(BaseButton? button, bool on)
    {
        if (button is null) return;
        if (on) button.SetInteractable(true);
        else button.SetInteractableColor();
    }

    public override void Close()
    {
        _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.CloseUpgradeWindow);
        _interRepeatSystem.ShowInter(AdPlacement.UpgradeWindowClosed);
        // Resets the once-per-opening flag of each upgrade tab; without it, advertisement offers
        // would be reported only the first time a tab is shown.
        for (var i = 0; i < _content.Count; i++) _content[i].Close();
        base.Close();
    }

    public void EnableFadePanel(bool flag)
    {
        _fadePanel?.SetActive(flag);
        // Scrolling is locked while the fade is up and released with it, even if no fade panel is
        // assigned.
        if (_scrollRect is not null) _scrollRect.ScrollEnabled = !flag;
    }

    public void ShowCashier(bool flag, int cashierRoomNumber)
    {
        // The number is a direct index into _cashierItem, from 0. The cast turns a negative into a
        // huge value, so -1 becomes 4294967295 and fails the same single test as a number past the
        // end; both are ignored.
        if ((uint)cashierRoomNumber < (uint)_cashierItem.Length) _cashierItem[cashierRoomNumber].GameObject.SetActive(flag);
    }

    public BaseButton? GetTutorialButton() => _tutorialButton;
    public BaseButton? GetCopTutorialButton() => _tutorialCopButton;
    public BaseButton? GetTutorialButtonForCashier() => _tutorialButtonForCashier;
    public BaseButton? GetTutorialButtonForSecondCashier() => _tutorialButtonForSecondCashier;
    public BaseButton? GetCloseButton() => CloseButton;

    /// <summary>
    /// Lines switched off, such as a capped cashier line, are left out. The list is new at each
    /// call, so a caller may change it, and it is empty when the tab is missing.
    /// </summary>
    public List<UpgradeItemUI> GetPlayerUpgradeItems() => _upgrades?.ActiveItems() ?? new List<UpgradeItemUI>();
    /// <summary>
    /// Room 1 opens on the staff tabs, and this reads the security one whatever PolicemanShow says.
    /// </summary>
    public List<UpgradeItemUI> GetRoom1UpgradeItems() => _copsSecurity?.ActiveItems() ?? new List<UpgradeItemUI>();
    public List<UpgradeItemUI> GetRoom2UpgradeItems() => _rooms2?.ActiveItems() ?? new List<UpgradeItemUI>();

    /// <summary>A count line hired someone.</summary>
    public void OnPressedBuyButton() => PressedBuyButton?.Invoke();

    protected override void OnDestroyed()
    {
        // Handlers come off the same lists Init filled, so those lists must still hold their tabs
        // and lines at this point.
        if (_onTabSelected is not null)
            for (var i = 0; i < _content.Count; i++) _content[i].OnSelected -= _onTabSelected;
        // Each upgrade tab detaches its own redraw handler from its lines here.
        for (var i = 0; i < _content.Count; i++) _content[i].Dispose();
        if (_onHired is not null)
            for (var i = 0; i < _hireItems.Count; i++) _hireItems[i].SuccessfulBuy -= _onHired;
        base.OnDestroyed();
    }
}
