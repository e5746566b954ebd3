/*
 * Shows arrows, tips, camera looks and the speed boost for tutorial steps some time after those
 * steps asked for them. Later hands the invoke system a callback without arguments, so what a
 * callback needs is left beforehand in fields such as _pendingTip or _pendingArea and read only
 * when it fires. Markers are either looked up at that moment or taken from such a field, and a
 * missing one skips the pointing that depends on it. Two callbacks also set game flags, and they
 * do so whether or not their marker is found.
 */
using System.Numerics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

// The steps' delayed helpers: they run even when their step has ended by then.
public partial class TutorialSystem
{
    /// <summary>Seconds before a resumed anchor shows again what it was showing.</summary>
    public const float RESUME_DELAY = 5f;

    /// <summary>How many of the first resource the police car asks for in the tutorial.</summary>
    public const int TUTORIAL_CAR_ITEMS = 3;

    public const float EXPAND_ARROW_TIME = 10f;

    /// <summary>
    /// Shared by several callbacks and read when they fire, so the value written last is the one
    /// shown.
    /// </summary>
    private TutorialConfig? _pendingTip;
    private CustomTutorialTarget? _cashierMarker;
    private CustomTutorialTarget? _room2Marker;
    private CustomTutorialTarget? _pendingLook;
    private NewAreaPoint? _pendingArea;

    private void Later(InvokeCallback call, float seconds) => InvokeSystem.StartInvoke(call, seconds, false, this);

    /// <summary>
    /// Points both arrows at the first active Prisoner1 unit and stops there. If none is found it
    /// schedules itself again, so a prisoner who turns up 2.5 seconds after the first look is
    /// pointed at by the look at about 3 seconds.
    /// </summary>
    private void DelayedCallShopArrows()
    {
        var units = Units.GetAllUnit();
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].Skin != UnitSkinType.Prisoner1 || !units[i].GameObject.ActiveSelf) continue;
            _targetArrow.Show(units[i].Transform, CarView.MarkerOffset);
            _playerArrow.Show(units[i].Transform, Vector3.Zero);
            return;
        }
        // The prisoner is not in yet: look again while the step still waits for him.
        if (CurrentStep?.StepAction == TutorialStepAction.TakePrisonerAgain) Later(DelayedCallShopArrows, 1f);
    }

    /// <summary>
    /// Without the spawn marker nothing happens, not even the tip; with a marker that has no VIP
    /// station, the arrows and tip still show.
    /// </summary>
    private void ShowVipPrisoner()
    {
        if (Marker(TutorialTarget.VipSpawnPoint) is not { } marker) return;
        if (StationOf<VIPPrisonerSpawnPoint>(marker) is { } vip)
        {
            vip.SpawnForTutorial();
            LookAtStation(vip);
        }
        ArrowsTo(marker, playerOffsetZero: false);
        if (_pendingTip is { } tip) Tip(tip);
    }

    private void ShowPlayerUpgradePoint()
    {
        if (Marker(TutorialTarget.UpgradePlayerPoint) is { } marker)
        {
            // The marker's object is switched on before the camera and arrows are sent to it.
            marker.GameObject.SetActive(true);
            LookAtStation(marker);
            ArrowsTo(marker, playerOffsetZero: false);
        }
        if (_pendingTip is { } tip) Tip(tip);
    }

    private void ShowUpgradeCashierDelay()
    {
        if (_cashierMarker is { } marker)
        {
            ArrowsTo(marker, playerOffsetZero: false);
            if (_pendingTip is { } tip) Tip(tip);
            LookAtStation(marker);
        }
        // Outside the marker check, so the staff window's flag is set even when there is no
        // cashier to point at.
        SetCashierBought();
    }

    /// <summary>From now on the room's staff window opens on the cashier (a resumed game gets it after a delay).</summary>
    private void SetCashierBought() => _flags.Set(GameFlag.CashierBought, true);

    private void ShowUpgradePointDelay()
    {
        if (_room2Marker is not { } marker) return;
        ArrowsTo(marker, playerOffsetZero: false);
        if (_pendingTip is { } tip) Tip(tip);
        LookAtStation(marker);
    }

    private void ShowBuyNewAreaDelay()
    {
        if (_pendingArea is { } area) LookAtStation(area);
    }

    private void LookAtPendingDelayed()
    {
        if (_pendingLook is { } marker) LookAtStation(marker);
    }

    private void ShowExpandRoom()
    {
        // Set before the marker lookup, so the expansion counts as opened even if the early return
        // follows.
        _flags.Set(GameFlag.Room1ExpandOpened, true);
        if (Marker(TutorialTarget.ExpandRoom1) is not { } marker) return;
        if (AreaOf(marker) is { } area)
        {
            ShowArea(area, true);
            LookAtStation(area);
        }
        _targetArrow.Show(marker.Transform, marker.Offset);
        Later(HideTargetArrow, EXPAND_ARROW_TIME);
    }

    private void HideTargetArrow() => _targetArrow.Hide();

    private void OpenSpeedPopUp()
    {
        HideArrows();
        HideFinger();
        if (Boosts.AddTutorialBoost(AdPlacement.BoostSpeedUp) is not { } boost) return;
        _speedBoost = boost;
        // Removing the handler first keeps it attached only once if the same boost is handed back
        // again.
        boost.FinishedEvent -= BoostOnFinishedEvent;
        boost.FinishedEvent += BoostOnFinishedEvent;
        boost.SetReady();
    }

    /// <summary>
    /// Holds the tutorial boost from the moment its handler is attached until it finishes.
    /// </summary>
    private Boost? _speedBoost;

    private void BoostOnFinishedEvent(Boost boost)
    {
        // The handler serves one finish only, then leaves the finger up for another 5 seconds.
        boost.FinishedEvent -= BoostOnFinishedEvent;
        _speedBoost = null;
        Later(HideFinger, BOOST_FINGER_DELAY);
    }

    public const float BOOST_FINGER_DELAY = 5f;

    private void MoveCameraToEntry2()
    {
        if (Marker(TutorialTarget.Entry2) is not { } marker) return;
        _camera.TutorialMoveTo(marker.Transform, COURT_LOOK_HOLD, true, false);
    }

    public const float COURT_LOOK_HOLD = 1.5f;
}
