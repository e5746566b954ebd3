/*
 * Turns each tutorial record into a function that prepares its step and returns a StepEnd: either
 * the game event that finishes the step, or Next when there is nothing to wait for. A step usually
 * clears the old arrows and tip, looks up its marker, points at it and names its event; a missing
 * marker usually skips the step. Anchor steps test their TutorialSaveStep flag before setting it:
 * a flag already set means the step was begun earlier, so RestoreAnchor runs first. Work handed to
 * Later reads fields such as _pendingTip, which the step fills in beforehand.
 */
using System.Numerics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

// The step vocabulary: what each action does when its step starts, and what ends it.
public partial class TutorialSystem
{
    /// <summary>
    /// Lifts the arrow 0.8 above the reward case; used in TakeRewardCase.
    /// </summary>
    private static readonly Vector3 RewardCaseOffset = new(0f, 0.8f, 0f);

    /// <summary>The step of a record, or none for an action that adds no step.</summary>
    private Func<StepEnd>? BuildStep(TutorialConfig c) => c.StepAction switch
    {
        TutorialStepAction.None or TutorialStepAction.StartTutorial => () => StartTutorialStep(c),
        TutorialStepAction.TakePrisoner => () => TakePrisoner(c),
        TutorialStepAction.BuyCell => () => BuyCell(c),
        TutorialStepAction.MoveToCell => () => MoveToCell(c),
        TutorialStepAction.MoveToUpgradePoint => () => MoveToUpgradePoint(c),
        TutorialStepAction.BuyPlayerUpgrade => BuyPlayerUpgrade,
        TutorialStepAction.ClosePlayerUpgrade => ClosePlayerUpgrade,
        TutorialStepAction.GoToBuyCashier => () => GoToBuyCashier(c),
        TutorialStepAction.BuyCashier => BuyCashier,
        TutorialStepAction.WaitingNextStep => WaitingNextStep,
        TutorialStepAction.ServeCriminal => () => ServeCriminal(c),
        TutorialStepAction.Finish => FinishStep,
        TutorialStepAction.WaitingAggressive => WaitingAggressive,
        TutorialStepAction.LookAtAggressive => LookAtAggressive,
        TutorialStepAction.AppeasePrisoner => () => AppeasePrisoner(c),
        TutorialStepAction.TakePrisonerAgain => () => TakePrisonerAgain(c),
        TutorialStepAction.BuyCop => BuyCop,
        TutorialStepAction.TakeRewarCase => () => TakeRewardCase(c),
        TutorialStepAction.SpawnVipPrisonerDelay => () => SpawnVipPrisonerDelay(c),
        TutorialStepAction.MoveVipToCell => () => MoveVipToCell(c),
        TutorialStepAction.ActivateUpgradePlayerPoint => () => ActivateUpgradePlayerPoint(c),
        TutorialStepAction.CloseUpgradeWindow => CloseUpgradeWindowStep,
        TutorialStepAction.WaitingRewardCase => WaitingRewardCase,
        TutorialStepAction.OpenSpeedPopUp => () => HideAllAndWait(GameEvents.OpenedSpeedPopUp),
        TutorialStepAction.OpenMoneyPopUp => () => HideAllAndWait(GameEvents.OpenedMoneyPopUp),
        TutorialStepAction.OpenPrisonerPopUp => () => HideAllAndWait(GameEvents.OpenedPrisonerPlacement),
        TutorialStepAction.CloseCashier => CloseCashier,
        TutorialStepAction.BuyNextRoom => () => BuyNextRoom(c),
        TutorialStepAction.WaitForBuyRoom => () => WaitForBuyRoom(c),
        TutorialStepAction.GoToResourcePickPoint => () => GoToResourcePickPoint(c),
        TutorialStepAction.GoToPoliceCarPoint => () => GoToPoliceCarPoint(c),
        TutorialStepAction.WaitForCarPolicemanCome => WaitForCarPolicemanCome,
        TutorialStepAction.GoToCarPolicemanServePoint => () => GoToCarPolicemanServePoint(c),
        TutorialStepAction.GoToRoom2UpgradePoint => () => GoToRoom2UpgradePoint(c),
        TutorialStepAction.BuySecondClerk => BuySecondClerk,
        TutorialStepAction.DisableFadePanelsFromUpgradeIcons => DisableFadePanelsFromUpgradeIcons,
        TutorialStepAction.ShowConvicted => ShowConvicted,
        TutorialStepAction.TakeConvicted => () => TakeConvicted(c),
        TutorialStepAction.MoveToJudge => () => MoveToJudge(c),
        TutorialStepAction.WaitDecision => WaitDecision,
        TutorialStepAction.MoveToGenerator => () => MoveToGenerator(c),
        TutorialStepAction.GiveItemToJudge => () => GiveItemToJudge(c),
        TutorialStepAction.MoveToCashRegister => () => MoveToCashRegister(c),
        TutorialStepAction.FinishRoom3 => FinishRoom3,
        // The action named Wait awaits the judge's effects; the event named Wait ends GiveItemToJudge.
        TutorialStepAction.Wait => WaitVerdict,
        _ => null,
    };

    // ------------------------------------------------------------------ the first prisoner

    private StepEnd StartTutorialStep(TutorialConfig c)
    {
        // Switches off what would distract from the first prisoner. Later steps switch parts of it
        // on again: the second cell in WaitingRewardCase, the third in WaitingNextStep, the
        // block's buy point in ClosePlayerUpgrade.
        EnableSecondSingleCell(false);
        EnablePlayerUpgrade(false);
        EnableRoomUpgrade(false);
        EnableBlockBuyPoint(false);
        EnableThirdSingleCell(false);
        EnableSecondRoom(false);
        EnableExpandRoom1(false);
        EnableThirdRoom(false);
        // With a free seat the prisoner is sent at once; otherwise OnSeatsBought sends him after
        // the purchase. Both paths wait for the same PrisonerArrived event.
        if (SeatSearch.FirstFreeBench(Points.GetPoints()).Seat is not null)
        {
            SpawnTutorialPrisoner();
            return StepEnd.On(GameEvents.PrisonerArrived);
        }
        // No bench to sit on yet: the newcomer builds the first one, then the first prisoner arrives.
        _onSeatsBought ??= OnSeatsBought;
        // Removing before adding keeps one subscription when the step is started again, so one
        // purchase brings one prisoner.
        Points.OnPointPurchased -= _onSeatsBought;
        Points.OnPointPurchased += _onSeatsBought;
        if (Marker(TutorialTarget.PrisonerSeatPoint) is { } marker)
        {
            ArrowsTo(marker, playerOffsetZero: true);
            Tip(c);
        }
        return StepEnd.On(GameEvents.PrisonerArrived);
    }

    /// <summary>
    /// Created on first use and kept, so that the same delegate is added and removed.
    /// </summary>
    private Action<BasePointView>? _onSeatsBought;

    private void OnSeatsBought(BasePointView point)
    {
        // Purchases of other kinds leave the subscription in place; the first seats bought end it.
        if (point is not PrisonerSeatsPoint) return;
        Points.OnPointPurchased -= _onSeatsBought;
        HideAll();
        SpawnTutorialPrisoner();
    }

    /// <summary>The arrival car lets out the first prisoner; without a car the prisoner walks in from the arrival point.</summary>
    private void SpawnTutorialPrisoner()
    {
        // The car is asked for a prisoner only when it holds none, so a repeated start does not
        // add a second one. Without a car the new unit is stored in _sceneData.TutorialUnit, which
        // TakePrisoner and MoveToCell read; without a spawn point either, nothing is spawned.
        if (_sceneData.Car is { } car)
        {
            car.PlayArrive();
            if (car.TutorialUnit is null) car.SpawnPrisoner();
            return;
        }
        var from = _sceneData.SpawnPoint?.Transform;
        if (from is null) return;
        var unit = Units.SpawnPrisonerForTutorial(from);
        if (unit is not null) _sceneData.TutorialUnit = unit;
    }

    private StepEnd TakePrisoner(TutorialConfig c)
    {
        // Comes before the early exit, so the player gets control even when the step is skipped.
        Input.InputOn();
        // Already following the player, or already in a cell: the step is done.
        if (_sceneData.TutorialUnit is { State: UnitState.Following or UnitState.MovingToCell } or { CurrentCell: not null }) return StepEnd.Next;
        Tip(c);
        // Without a unit the tip is still shown and the step still waits; there is just nothing to
        // point the arrows at.
        if (_sceneData.TutorialUnit is { } unit)
        {
            _targetArrow.Show(unit.Transform, CarView.MarkerOffset);
            _playerArrow.Show(unit.Transform, Vector3.Zero);
        }
        return StepEnd.On(GameEvents.TakePrisoner);
    }

    private StepEnd BuyCell(TutorialConfig c)
    {
        if (Marker(TutorialTarget.MoveToSingleCell) is not { } marker) return StepEnd.Next;
        // Activated before the check for an earlier purchase, so the marker's object is on whether
        // the step waits or is skipped.
        marker.GameObject.SetActive(true);
        // A cell bought ahead of the guide: nothing is left to wait for.
        if (StationOf<BasePrisonCell>(marker) is { IsBought: true }) return StepEnd.Next;
        LookAtStation(marker);
        Tip(c);
        ArrowsTo(marker, playerOffsetZero: true);
        return StepEnd.On(GameEvents.BuyCell);
    }

    private StepEnd MoveToCell(TutorialConfig c)
    {
        // Done before any exit, so a skipped step changes the skin too. WaitingAggressive later
        // picks its units by the Prisoner2 skin.
        if (_sceneData.TutorialUnit is { Skin: UnitSkinType.PrisonerTutorial } unit) unit.SetSkinForTutorial(UnitSkinType.Prisoner2);
        _targetArrow.Hide();
        // The record's first parameter must be the name of a TutorialTarget, such as
        // MoveToSingleCell, in the same letter case. A text that does not parse, or a target
        // without a marker, skips the step.
        if (!Enum.TryParse<TutorialTarget>(c.StepActionParam1, out var target) || Marker(target) is not { } marker) return StepEnd.Next;
        // A prisoner who is already in a cell would leave nothing to wait for.
        if (_sceneData.TutorialUnit is { CurrentCell: not null }) return StepEnd.Next;
        ArrowsTo(marker, playerOffsetZero: true);
        Tip(c);
        return StepEnd.On(GameEvents.MoveToCell);
    }

    private StepEnd ServeCriminal(TutorialConfig c)
    {
        var end = MarkerStep(c, TutorialTarget.CashRegister, GameEvents.ServeCriminal, activate: true);
        // MarkerStep returns Next when the marker is missing, so DeskFirst runs only for a step
        // that really waits. It has to come second, because it replaces the arrows and tip
        // MarkerStep has just set.
        if (end.Condition == TutorialNextStepCondition.Action && Marker(TutorialTarget.CashRegister) is { } marker) DeskFirst(marker, c);
        return end;
    }

    /// <summary>A register still for sale is built first; then the guide points at its service spot.</summary>
    private void DeskFirst(CustomTutorialTarget marker, TutorialConfig c)
    {
        // A marker with no buyable station, or with one already bought, keeps the arrows and tip
        // the step has set.
        if (StationOf<BuyPointView>(marker) is { IsBought: false } desk) BuyFirst(desk, marker, c, BUY_REGISTER_TIP);
    }

    public const string BUY_REGISTER_TIP = "tut_buy_register";
    /// <summary>
    /// These fields describe one pending purchase. A new BuyFirst call overwrites them, so an
    /// earlier station no longer counts.
    /// </summary>
    private BasePointView? _toBuyFirst;
    private CustomTutorialTarget? _afterBuyMarker;
    private TutorialConfig? _afterBuyStep;
    private Action<BasePointView>? _onBoughtFirst;

    /// <summary>
    /// The station the step needs is still for sale: the arrows and a tip point at its purchase first, and once it
    /// is bought (while the same step runs) at the step's own marker with the step's tip.
    /// </summary>
    private void BuyFirst(BasePointView station, CustomTutorialTarget marker, TutorialConfig c, string tip)
    {
        _toBuyFirst = station;
        _afterBuyMarker = marker;
        _afterBuyStep = c;
        // The arrow goes to the station for sale but uses the marker's offset; OnBoughtFirst moves
        // it to the marker itself.
        _targetArrow.Show(station.Transform, marker.Offset);
        _playerArrow.Show(station.Transform, Vector3.Zero);
        TipWindow?.Open(PrettyPrint.ToLocalized(tip));
        _onBoughtFirst ??= OnBoughtFirst;
        // Keeps a single subscription when two steps in a row need something bought first.
        Points.OnPointPurchased -= _onBoughtFirst;
        Points.OnPointPurchased += _onBoughtFirst;
    }

    private void OnBoughtFirst(BasePointView point)
    {
        // Compared by reference: buying another station, even one of the same type, keeps the wait
        // going.
        if (!ReferenceEquals(point, _toBuyFirst)) return;
        Points.OnPointPurchased -= _onBoughtFirst;
        _toBuyFirst = null;
        // If the guide has moved on to another step in the meantime, its arrows and tip must not
        // be overwritten by those of the old one.
        if (_afterBuyMarker is null || _afterBuyStep is null || !ReferenceEquals(CurrentStep, _afterBuyStep)) return;
        ArrowsTo(_afterBuyMarker, playerOffsetZero: false);
        Tip(_afterBuyStep);
    }

    private StepEnd TakePrisonerAgain(TutorialConfig c)
    {
        // The test has to stand before the Set below; in the other order the first start would
        // also count as a resumed one.
        if (_flags.Has(GameFlag.TutorialSaveStep1)) RestoreAnchor(1);
        _flags.Set(GameFlag.TutorialSaveStep1, true);
        _flags.Set(GameFlag.ContinueGame, true);
        // Stays on until WaitingRewardCase clears it.
        _flags.Set(GameFlag.SpawnPrisoner1, true);
        HideArrows();
        HideFinger();
        Tip(c);
        Input.InputOn();
        // The arrows were hidden above; DelayedCallShopArrows is left to follow after a delay of
        // 1, while the tip shows at once.
        Later(DelayedCallShopArrows, 1f);
        return StepEnd.On(GameEvents.TakePrisoner);
    }

    private StepEnd WaitingRewardCase()
    {
        if (_flags.Has(GameFlag.TutorialSaveStep2)) RestoreAnchor(2);
        _flags.Set(GameFlag.TutorialSaveStep2, true);
        // Undoes the switch-off made in StartTutorialStep.
        EnableSecondSingleCell(true);
        _flags.Set(GameFlag.SpawnPrisoner1, false);
        // Low spawning lasts until ClosePlayerUpgrade, which clears this flag and sets
        // NormalPrisonerSpawn.
        _flags.Set(GameFlag.LowPrisonerSpawn, true);
        HideAll();
        return StepEnd.On(GameEvents.WaitingRewardCase);
    }

    private StepEnd TakeRewardCase(TutorialConfig c)
    {
        // Cleared before the check for a reward case, so it is off even when the step is skipped.
        _flags.Set(GameFlag.SpawnForTutorial, false);
        HideArrows();
        CloseTip();
        if (CurrentRewardCase() is not { } rewardCase) return StepEnd.Next;
        _targetArrow.Show(rewardCase, RewardCaseOffset);
        _playerArrow.Show(rewardCase, Vector3.Zero);
        Tip(c);
        return StepEnd.On(GameEvents.GotRewardCase);
    }

    private StepEnd WaitingNextStep()
    {
        if (_flags.Has(GameFlag.TutorialSaveStep3)) RestoreAnchor(3);
        _flags.Set(GameFlag.TutorialSaveStep3, true);
        Units.DecreaseDividerStayPoint(1);
        Rewards.RunFirstCooldown();
        // A different flag from SpawnPrisoner1, which WaitingRewardCase cleared and which this
        // step leaves alone.
        _flags.Set(GameFlag.CanSpawnPrisoner1, true);
        HideAll();
        EnableThirdSingleCell(true);
        // The timer this step waits for starts when the first case is taken; a case that never came (or was
        // skipped) must not leave the step waiting for good.
        PlayFirstTimer();
        return StepEnd.On(GameEvents.TutorialTimerEnd);
    }

    // ------------------------------------------------------------------ the staff-upgrade window

    private StepEnd MoveToUpgradePoint(TutorialConfig c)
    {
        // Read into a local because the flag is set further down, while the answer is still needed
        // to leave out LookAtStation on a resumed start.
        var resumed = _flags.Has(GameFlag.TutorialSaveStep4);
        if (resumed) RestoreAnchor(4);
        HideAll(closeTip: true, hideFinger: false);
        if (Marker(TutorialTarget.UpgradePrisonPoint) is not { } marker) return StepEnd.Next;
        marker.GameObject.SetActive(true);
        if (!resumed) LookAtStation(marker);
        ArrowsTo(marker, playerOffsetZero: false);
        Tip(c);
        // Set after the marker check, so a step skipped for want of a marker is not recorded as
        // begun.
        _flags.Set(GameFlag.TutorialSaveStep4, true);
        return StepEnd.On(GameEvents.OpenUpgradeWindow);
    }

    private StepEnd BuyCop()
    {
        HideArrows();
        CloseTip();
        // Guides to the cop button on the rooms side of the window. SpawnVipPrisonerDelay later
        // calls Release for the same room 1 items, so the two must name the same list.
        Guide(w => w.GetCopTutorialButton(), rooms: true, items: w => w.GetRoom1UpgradeItems());
        return StepEnd.On(GameEvents.BuyUpgrade);
    }

    private StepEnd ClosePlayerUpgrade()
    {
        // Ends the low spawning that WaitingRewardCase began; the two flags are changed together
        // so that one of them is set.
        _flags.Set(GameFlag.NormalPrisonerSpawn, true);
        _flags.Set(GameFlag.LowPrisonerSpawn, false);
        HideArrows();
        ClearArrows();
        if (UpgradeWindow is { } window)
        {
            // The rooms side is selected before the finger is pointed at the close button. Without
            // a window both are left out, and the step still waits for the close event.
            window.OnPressedRoomsButton();
            PointFinger(window.GetCloseButton());
        }
        // Undoes the switch-off made in StartTutorialStep, whether or not the window exists.
        EnableBlockBuyPoint(true);
        return StepEnd.On(GameEvents.CloseUpgradeWindow);
    }

    private StepEnd BuyPlayerUpgrade()
    {
        HideArrows();
        CloseTip();
        // The player's side of the window this time (rooms: false); CloseUpgradeWindowStep
        // releases these items.
        Guide(w => w.GetTutorialButton(), rooms: false, items: w => w.GetPlayerUpgradeItems());
        return StepEnd.On(GameEvents.BuyUpgrade);
    }

    private StepEnd SpawnVipPrisonerDelay(TutorialConfig c)
    {
        var resumed = _flags.Has(GameFlag.TutorialSaveStep5);
        if (resumed) RestoreAnchor(5);
        // ShowVipPrisoner runs later and has no parameters, so the record is left here for it
        // before it is scheduled.
        _pendingTip = c;
        // A first start waits for the configured FirstCopTimer; a resumed one uses RESUME_DELAY
        // instead of repeating the whole wait.
        Later(ShowVipPrisoner, resumed ? RESUME_DELAY : _balance.DefaultBalance.FirstCopTimer);
        _flags.Set(GameFlag.TutorialSaveStep5, true);
        // The tip on screen is kept, since the new one comes with the delayed call.
        HideAll(closeTip: false, hideFinger: true);
        // Counterpart of the Guide call in BuyCop.
        Release(w => w.GetRoom1UpgradeItems());
        return StepEnd.On(GameEvents.TookVipPrisoner);
    }

    private StepEnd MoveVipToCell(TutorialConfig c)
    {
        // This step draws no arrows of its own: after clearing the old ones it gives just the look
        // at the cell and the tip. The finger is left as it is.
        HideAll(closeTip: true, hideFinger: false);
        if (Marker(TutorialTarget.MoveToSingleCell) is not { } marker) return StepEnd.Next;
        LookAtStation(marker);
        Tip(c);
        return StepEnd.On(GameEvents.VipInCell);
    }

    // ------------------------------------------------------------------ riots

    private StepEnd WaitingAggressive()
    {
        if (_flags.Has(GameFlag.TutorialSaveStep6)) RestoreAnchor(6);
        _flags.Set(GameFlag.TutorialSaveStep6, true);
        _sceneData.SpawnPoint?.RecomputeProgress();
        HideAll();
        var units = Units.GetAllUnit();
        // Every unit wearing the Prisoner2 skin is affected, including the first prisoner whose
        // skin MoveToCell changed.
        for (var i = 0; i < units.Count; i++)
            if (units[i].Skin == UnitSkinType.Prisoner2) units[i].OnCollider();
        if (_sceneData.AggressiveView1 is { } riots)
        {
            // Init comes before the play call, here and in GoToBuyCashier, which replaces this
            // tutorial riot with the normal one.
            riots.Init();
            riots.PlayTutorialAggressive();
        }
        return StepEnd.On(GameEvents.ContinueTutorial);
    }

    private StepEnd LookAtAggressive()
    {
        HideArrows();
        ClearArrows();
        // Cleared first, so that a unit from an earlier search cannot reach AppeasePrisoner when
        // no rioter is found now.
        _currentUnit = null;
        var units = Units.GetAllUnit();
        for (var i = 0; i < units.Count; i++)
        {
            // The first match in list order wins, whether it is already rioting or still on its
            // way to it.
            if (units[i].State is not (UnitState.Aggressive or UnitState.MovingToAggressive)) continue;
            _currentUnit = units[i];
            break;
        }
        // Without a rioter, or with one outside a CellType1 cell, there is no cell to look at. In
        // the second case _currentUnit stays set, so AppeasePrisoner can still point at him.
        if (_currentUnit?.CurrentCell is not CellType1 cell) return StepEnd.Next;
        LookAtStation(cell);
        return StepEnd.On(GameEvents.ShowedAggressive);
    }

    private StepEnd AppeasePrisoner(TutorialConfig c)
    {
        HideArrows();
        ClearArrows();
        // Uses the unit LookAtAggressive found; one that is missing or has been switched off since
        // then skips the step.
        if (_currentUnit is not { } unit || !unit.GameObject.ActiveSelf) return StepEnd.Next;
        _targetArrow.Show(unit.Transform, CarView.MarkerOffset);
        _playerArrow.Show(unit.Transform, Vector3.Zero);
        Tip(c);
        return StepEnd.On(GameEvents.AppeasedPrisoner);
    }

    // ------------------------------------------------------------------ the cashier and the player's upgrades

    private StepEnd GoToBuyCashier(TutorialConfig c)
    {
        var resumed = _flags.Has(GameFlag.TutorialSaveStep7);
        if (resumed) RestoreAnchor(7);
        if (_sceneData.AggressiveView1 is { } riots)
        {
            // Ends the tutorial riot mode begun in WaitingAggressive; it stands before the marker
            // check, so it happens even when the step is skipped.
            riots.Init();
            riots.PlayNormalAggressive();
        }
        HideAll();
        if (Marker(TutorialTarget.UpgradePrisonPoint) is not { } marker) return StepEnd.Next;
        // Both fields are filled before anything is scheduled, because the delayed calls take no
        // parameters.
        _pendingTip = c;
        _cashierMarker = marker;
        // Three cases: a first start schedules ShowUpgradeCashierDelay after AfterSeatVipTimer, a
        // resumed one without the cashier schedules SetCashierBought after RESUME_DELAY, and a
        // resumed one with the CashierBought flag schedules nothing.
        if (!resumed) Later(ShowUpgradeCashierDelay, _balance.DefaultBalance.AfterSeatVipTimer);
        else if (!_flags.Has(GameFlag.CashierBought)) Later(SetCashierBought, RESUME_DELAY);
        _flags.Set(GameFlag.TutorialSaveStep7, true);
        return StepEnd.On(GameEvents.OpenUpgradeForCashier);
    }

    private StepEnd BuyCashier()
    {
        // Only the player's arrow is hidden here; the one over the target is not touched.
        _playerArrow.Hide();
        CloseTip();
        if (UpgradeWindow is { } window)
        {
            // Paired with ShowCashier(false, 0) in CloseCashier. The second room's steps use index
            // 1 in the same way.
            window.ShowCashier(true, 0);
            window.EnableFadePanel(true);
        }
        Guide(w => w.GetTutorialButtonForCashier(), rooms: true, items: w => w.GetRoom1UpgradeItems(), fade: false);
        return StepEnd.On(GameEvents.BuyCashier);
    }

    private StepEnd CloseCashier()
    {
        HideAll(closeTip: true, hideFinger: true);
        if (UpgradeWindow is { } window)
        {
            window.ShowCashier(false, 0);
            _windows.CloseWindow(window);
        }
        Release(w => w.GetRoom1UpgradeItems(), firstInteractable: false);
        // This step is pure clean-up: it closes the window, releases the items BuyCashier guided
        // to, and lets the guide go straight on.
        return StepEnd.Next;
    }

    private StepEnd ActivateUpgradePlayerPoint(TutorialConfig c)
    {
        var resumed = _flags.Has(GameFlag.TutorialSaveStep8);
        if (resumed) RestoreAnchor(8);
        _pendingTip = c;
        // Same form as SpawnVipPrisonerDelay: the configured timer on a first start, RESUME_DELAY
        // on a resumed one, with the tip's record left in _pendingTip beforehand.
        Later(ShowPlayerUpgradePoint, resumed ? RESUME_DELAY : _balance.DefaultBalance.BuyCashierTimer);
        _flags.Set(GameFlag.TutorialSaveStep8, true);
        return StepEnd.On(GameEvents.OpenUpgradePlayerWindow);
    }

    private StepEnd CloseUpgradeWindowStep()
    {
        HideArrows();
        ClearArrows();
        // Releases the items that BuyPlayerUpgrade guided to. This does not depend on the window
        // check below.
        Release(w => w.GetPlayerUpgradeItems());
        if (UpgradeWindow is { } window) _windows.CloseWindow(window);
        return StepEnd.Next;
    }

    // ------------------------------------------------------------------ the second room

    private StepEnd BuyNextRoom(TutorialConfig c)
    {
        if (_flags.Has(GameFlag.TutorialSaveStep9)) RestoreAnchor(9);
        _flags.Set(GameFlag.TutorialSaveStep9, true);
        HideArrows();
        CloseTip();
        if (Marker(TutorialTarget.SecondRoom) is not { } marker) return StepEnd.Next;
        if (AreaOf(marker) is { } area)
        {
            area.ShowPrice();
            // Stored for ShowBuyNewAreaDelay, and therefore set before the call is scheduled.
            _pendingArea = area;
            Later(ShowBuyNewAreaDelay, 0.5f);
        }
        // Only the arrow over the room is shown; WaitForBuyRoom arranges for it to be hidden.
        _targetArrow.Show(marker.Transform, marker.Offset);
        Tip(c);
        return StepEnd.On(GameEvents.ShowedNextRoom);
    }

    private StepEnd WaitForBuyRoom(TutorialConfig c)
    {
        // Read at the very start, before RestoreAnchor and EnableSecondRoom run, so it reflects
        // the room as the step found it.
        var bought = Marker(TutorialTarget.SecondRoom) is { } room && AreaOf(room) is { IsBought: true };
        var resumed = _flags.Has(GameFlag.TutorialSaveStep10);
        if (resumed)
        {
            RestoreAnchor(10);
            // A resumed start makes the room available itself; a first start schedules the speed
            // pop-up instead.
            EnableSecondRoom(true);
        }
        else Later(OpenSpeedPopUp, _balance.DefaultBalance.UpgradeCapacityTimer);
        _flags.Set(GameFlag.Room2Opened, true);
        _flags.Set(GameFlag.TutorialSaveStep10, true);
        // The arrow BuyNextRoom put over the room stays for a while after this step begins,
        // whereas the player's arrow goes at once.
        Later(HideTargetArrow, 5f);
        _playerArrow.Hide();
        CloseTip();
        // Bought already (before this step began): nothing is left to wait for.
        return bought ? StepEnd.Next : StepEnd.On(GameEvents.BuySecondRoom);
    }

    private StepEnd GoToResourcePickPoint(TutorialConfig c)
    {
        _currentRoom = 2;
        if (_flags.Has(GameFlag.TutorialSaveStep11)) RestoreAnchor(11);
        _flags.Set(GameFlag.TutorialSaveStep11, true);
        // Asked before the marker check, so the car has the guide's order even when this step is
        // skipped.
        AskCarForTutorialOrder();
        if (Marker(TutorialTarget.GetResources) is not { } marker) return StepEnd.Next;
        // Must be set before the delayed look is scheduled, which reads the marker from here.
        _pendingLook = marker;
        Later(LookAtPendingDelayed, 0.5f);
        ArrowsTo(marker, playerOffsetZero: false);
        Tip(c);
        return StepEnd.On(GameEvents.TakeResources);
    }

    private StepEnd GoToPoliceCarPoint(TutorialConfig c)
    {
        var end = MarkerStep(c, TutorialTarget.GiveResources, GameEvents.GiveResources, activate: false);
        // Asked again here, but just when the marker exists and the step therefore waits. A repeat
        // adds no second purchase handler.
        if (end.Condition == TutorialNextStepCondition.Action) AskCarForTutorialOrder();
        return end;
    }

    /// <summary>
    /// The car's first order is the guide's: three of the first resource. A car bought only now makes an order of
    /// its own on purchase, so the guide's order is asked for again then.
    /// </summary>
    private void AskCarForTutorialOrder()
    {
        // A level without the marker, or whose marker belongs to another kind of station, has no
        // car to ask.
        if (Marker(TutorialTarget.GiveResources) is not { } give || StationOf<PoliceCarPoint>(give) is not { } car) return;
        car.GetNeedResources(GameParamType.Res1, TUTORIAL_CAR_ITEMS);
        // A car already bought keeps the order just given. For one still on sale the handler
        // repeats the order after the purchase.
        if (car.IsBought) return;
        _onCarBought ??= OnCarBought;
        // Two steps call this method, so the old subscription is removed first; otherwise a car
        // bought after both would be asked twice.
        Points.OnPointPurchased -= _onCarBought;
        Points.OnPointPurchased += _onCarBought;
    }

    private Action<BasePointView>? _onCarBought;

    /// <summary>The police car's policeman, when the level has the car.</summary>
    private AICarPoliceman? CarPoliceman() =>
        Marker(TutorialTarget.GiveResources) is { } give && StationOf<PoliceCarPoint>(give) is { Cop: { } cop } ? cop : null;

    private void OnCarBought(BasePointView point)
    {
        // Tested by type, unlike OnBoughtFirst: whichever police car is bought first gets the
        // guide's order and ends the subscription.
        if (point is not PoliceCarPoint car) return;
        Points.OnPointPurchased -= _onCarBought;
        // Once the guide is no longer playing, the car keeps the order it made for itself.
        if (IsPlaying) car.GetNeedResources(GameParamType.Res1, TUTORIAL_CAR_ITEMS);
    }

    private StepEnd WaitForCarPolicemanCome()
    {
        HideArrows();
        CloseTip();
        // As in GoToRoom2UpgradePoint, a resumed start also sets Room2Opened again after
        // RestoreAnchor.
        if (_flags.Has(GameFlag.TutorialSaveStep12))
        {
            RestoreAnchor(12);
            _flags.Set(GameFlag.Room2Opened, true);
        }
        _flags.Set(GameFlag.TutorialSaveStep12, true);
        return StepEnd.On(GameEvents.CarPolicemanComesFromTask);
    }

    private StepEnd GoToCarPolicemanServePoint(TutorialConfig c)
    {
        if (Marker(TutorialTarget.CarPolicmanServePoint) is not { } marker) return StepEnd.Next;
        // Served already (before this step began): there is no one left to serve.
        if (CarPoliceman() is { IsBoundForRegister: false }) return StepEnd.Next;
        // Reached also when the level has no policeman to ask: a null result does not match the
        // check above, so the step still waits.
        LookAtStation(marker);
        ArrowsTo(marker, playerOffsetZero: false);
        Tip(c);
        // Comes last, because for an unbought register it replaces the arrows and tip set just
        // above.
        DeskFirst(marker, c);
        return StepEnd.On(GameEvents.CarPolicemanServe);
    }

    private StepEnd GoToRoom2UpgradePoint(TutorialConfig c)
    {
        var marker = Marker(TutorialTarget.Room2UpgradePoint);
        var resumed = _flags.Has(GameFlag.TutorialSaveStep13);
        // Restoring comes before the marker check, so a resumed game is restored even when the
        // step is then skipped.
        if (resumed)
        {
            RestoreAnchor(13);
            _flags.Set(GameFlag.Room2Opened, true);
        }
        if (marker is null) return StepEnd.Next;
        _pendingTip = c;
        // Read by the delayed call together with _pendingTip, so both are set before it is
        // scheduled.
        _room2Marker = marker;
        // Index 1 goes with the second room's clerk; DisableFadePanelsFromUpgradeIcons turns it
        // off again.
        UpgradeWindow?.ShowCashier(true, 1);
        Later(ShowUpgradePointDelay, resumed ? RESUME_DELAY : 1f);
        _flags.Set(GameFlag.TutorialSaveStep13, true);
        return StepEnd.On(GameEvents.OpenRoom2UpgradePoint);
    }

    private StepEnd BuySecondClerk()
    {
        HideArrows();
        CloseTip();
        // The room 2 items named here are released in DisableFadePanelsFromUpgradeIcons; the two
        // lists must stay the same.
        Guide(w => w.GetTutorialButtonForSecondCashier(), rooms: true, items: w => w.GetRoom2UpgradeItems(), fade: false);
        return StepEnd.On(GameEvents.BuyRoom2Clerk);
    }

    private StepEnd DisableFadePanelsFromUpgradeIcons()
    {
        HideArrows();
        ClearArrows();
        if (UpgradeWindow is { } window)
        {
            _windows.CloseWindow(window);
            window.ShowCashier(false, 1);
        }
        Release(w => w.GetRoom2UpgradeItems(), firstInteractable: false);
        // The step ends with Next and does not wait for this call, so the room expansion is
        // offered apart from the sequence of steps.
        Later(ShowExpandRoom, 30f);
        return StepEnd.Next;
    }

    private StepEnd FinishStep()
    {
        if (_flags.Has(GameFlag.TutorialSaveStep14)) RestoreAnchor(14);
        // Recorded before FinishTutorial runs, so the flag is already set for whatever that call
        // triggers.
        _flags.Set(GameFlag.TutorialSaveStep14, true);
        _playerArrow.Hide();
        CloseTip();
        FinishTutorial();
        return StepEnd.Next;
    }

    // ------------------------------------------------------------------ shared forms

    /// <summary>A marker step: the marker (activated when asked), arrows to it, its tip; skipped without the marker.</summary>
    private StepEnd MarkerStep(TutorialConfig c, TutorialTarget target, GameEvents awaited, bool activate)
    {
        // Clearing comes before the marker check, so a skipped step does not leave the previous
        // step's arrows and tip on screen. The finger is not touched.
        HideArrows();
        CloseTip();
        if (Marker(target) is not { } marker) return StepEnd.Next;
        // With activate false, as for GiveResources, the marker's object keeps the state it had.
        if (activate) marker.GameObject.SetActive(true);
        ArrowsTo(marker, playerOffsetZero: false);
        Tip(c);
        return StepEnd.On(awaited);
    }

    private StepEnd HideAllAndWait(GameEvents awaited, bool closeTip = false)
    {
        HideArrows();
        HideFinger();
        // Despite the method's name the tip stays unless closeTip is passed; the three pop-up
        // steps in BuildStep use the default and keep it.
        if (closeTip) CloseTip();
        return StepEnd.On(awaited);
    }
}
