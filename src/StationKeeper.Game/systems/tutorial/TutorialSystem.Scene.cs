using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

// What the steps share: markers, arrows, tips, camera looks, the scene switches and the anchors' restores.
public partial class TutorialSystem
{
    private readonly List<CustomTutorialTarget> _markerBuffer = new();
    private AIUnit? _currentUnit;

    /// <summary>The tip window, once the windows are found.</summary>
    public TutorialWindow? TipWindow => _windows.GetWindow<TutorialWindow>();

    private UpgradePoliceWindow? UpgradeWindow => _windows.GetWindow<UpgradePoliceWindow>();

    /// <summary>The first marker of <paramref name="target"/> in the level, inactive ones included.</summary>
    public CustomTutorialTarget? Marker(TutorialTarget target)
    {
        var root = _levels.CurrentLevel?.GameObject;
        return root is null ? null : CustomTutorialTarget.Find(root, target, _markerBuffer);
    }

    /// <summary>Every marker of <paramref name="target"/> in the level (a shared list, valid until the next query).</summary>
    private List<CustomTutorialTarget> Markers(TutorialTarget target)
    {
        _markerBuffer.Clear();
        _levels.CurrentLevel?.GameObject.GetComponentsInChildren(true, _markerBuffer);
        for (var i = _markerBuffer.Count - 1; i >= 0; i--)
            if (_markerBuffer[i].Target != target) _markerBuffer.RemoveAt(i);
        return _markerBuffer;
    }

    /// <summary>The station a marker sits on (the marker's object or one above it).</summary>
    private static T? StationOf<T>(Component marker) where T : Component
    {
        for (var t = marker.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    private static NewAreaPoint? AreaOf(Component marker) => StationOf<NewAreaPoint>(marker);

    private void Tip(TutorialConfig c)
    {
        if (string.IsNullOrEmpty(c.StepActionParam2)) return;
        TipWindow?.Open(PrettyPrint.ToLocalized(c.StepActionParam2));
    }

    private void CloseTip() => TipWindow?.Close();

    private void HideArrows()
    {
        _playerArrow.Hide();
        _targetArrow.Hide();
    }

    private void ClearArrows()
    {
        _playerArrow.Clear();
        _targetArrow.Clear();
    }

    private void HideFinger() => _arrow?.Hide();

    /// <summary>Hide and clear both arrows, close the tip (when asked) and hide the finger (when asked).</summary>
    private void HideAll(bool closeTip = true, bool hideFinger = true)
    {
        HideArrows();
        ClearArrows();
        if (closeTip) CloseTip();
        if (hideFinger) HideFinger();
    }

    private void ArrowsTo(CustomTutorialTarget marker, bool playerOffsetZero)
    {
        _targetArrow.Show(marker.Transform, marker.Offset);
        _playerArrow.Show(marker.Transform, playerOffsetZero ? Vector3.Zero : marker.Offset);
    }

    /// <summary>The station's own camera look: its look component, else its look point, else the object itself.</summary>
    private void LookAtStation(Component at)
    {
        for (var t = at.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponentInChildren<CameraLook>(includeInactive: true) is { } look)
            {
                look.Launch();
                return;
            }
            var point = t.Find("CameraLook");
            if (point is not null)
            {
                _camera.TutorialMoveTo(point, GameCamera.LOOK_HOLD, true, false);
                return;
            }
            if (t.GameObject.GetComponent<BasePointView>() is not null) break;
        }
        _camera.TutorialMoveTo(at.Transform, GameCamera.LOOK_HOLD, true, false);
    }

    /// <summary>The reward case a prisoner brought, while one lies on the floor.</summary>
    private Transform? CurrentRewardCase() =>
        _firstCase is { GameObject.ActiveInHierarchy: true } first ? first.Transform
        : Rewards.GetCurrentRewardCase() is { GameObject.ActiveInHierarchy: true } current ? current.Transform
        : null;

    // ------------------------------------------------------------------ the finger and the upgrade window

    /// <summary>The finger on a button, which becomes the only one that reacts until it is clicked.</summary>
    private void PointFinger(BaseButton? button)
    {
        if (button is null || _arrow is null) return;
        _arrow.Show(button);
        // Only a button that can be pressed locks the others: a hire the player cannot pay for yet must
        // not keep them in the window with the close button dead.
        if (button.Interactable) button.MakeTutorialButton();
    }

    /// <summary>
    /// Guides the open staff-upgrade window: the tab that holds the button, the finger on it, the fade panel on
    /// (when asked), the first item's advertisement off and every other item of the list faded.
    /// Nothing while the window is not there.
    /// </summary>
    private void Guide(Func<UpgradePoliceWindow, BaseButton?> button, bool rooms, Func<UpgradePoliceWindow, List<UpgradeItemUI>> items, bool fade = true)
    {
        if (UpgradeWindow is not { } window) return;
        if (rooms) window.OnPressedRoomsButton();
        else window.OnPressedUpgradesButton();
        var target = button(window);
        // The button's own tab, when the asked one does not hold it (the window may still be opening).
        if (target is not null && TabOf(target) is { GameObject.ActiveSelf: false } tab) tab.Activate();
        if (fade) window.EnableFadePanel(true);
        var list = items(window);
        for (var i = 0; i < list.Count; i++)
        {
            if (i == 0) list[i].SetInteractableButton(false);
            else list[i].EnableFade(true);
        }
        PointFinger(target);
    }

    private static UpgradeWindowTabContent? TabOf(Component button)
    {
        for (var t = button.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UpgradeWindowTabContent>() is { } tab) return tab;
        return null;
    }

    /// <summary>Undoes <see cref="Guide"/>: the fade panel off, the first item's advertisement back, the others unfaded.</summary>
    private void Release(Func<UpgradePoliceWindow, List<UpgradeItemUI>> items, bool firstInteractable = true)
    {
        ButtonEvents.Of(_world).ClearTutorialButton();
        HideFinger();
        if (UpgradeWindow is not { } window) return;
        window.EnableFadePanel(false);
        var list = items(window);
        for (var i = 0; i < list.Count; i++)
        {
            if (i == 0 && firstInteractable) list[i].SetInteractableButton(true);
            list[i].EnableFade(false);
        }
    }

    // ------------------------------------------------------------------ scene switches

    private void SetMarker(TutorialTarget target, bool on) => Marker(target)?.GameObject.SetActive(on);

    private void SetAllMarkers(TutorialTarget target, bool on)
    {
        var list = Markers(target);
        for (var i = 0; i < list.Count; i++) list[i].GameObject.SetActive(on);
    }

    private void EnableFirstCell() => SetMarker(TutorialTarget.MoveToSingleCell, true);
    private void EnablePlayerUpgrade(bool on) => SetMarker(TutorialTarget.UpgradePlayerPoint, on);
    private void EnableRoomUpgrade(bool on) => SetMarker(TutorialTarget.UpgradePrisonPoint, on);
    private void EnableBlockBuyPoint(bool on) => SetAllMarkers(TutorialTarget.BlockBuyPoint, on);
    private void EnableSecondSingleCell(bool on) => SetMarker(TutorialTarget.TutorialSecondCells, on);
    private void EnableThirdSingleCell(bool on) => SetMarker(TutorialTarget.TutorialThirdCells, on);
    private void EnableRoom3Objects(bool on) => SetAllMarkers(TutorialTarget.Room3Objects, on);
    private void EnableCashRegister(bool on) => SetMarker(TutorialTarget.CashRegister, on);
    private void EnableSecondRoom(bool on) => ShowArea(Marker(TutorialTarget.SecondRoom) is { } m ? AreaOf(m) : null, on);
    private void EnableExpandRoom1(bool on) => ShowArea(Marker(TutorialTarget.ExpandRoom1) is { } m ? AreaOf(m) : null, on);

    private void EnableThirdRoom(bool on)
    {
        var points = Points.GetPoints();
        for (var i = 0; i < points.Count; i++)
        {
            if (points[i] is not NewAreaPoint { AreaPointType1: AreaPointType.JudicialRoom } court) continue;
            if (!court.IsBought) ShowArea(court, on);
            return;
        }
    }

    private static void ShowArea(NewAreaPoint? area, bool price)
    {
        if (area is null || area.IsBought) return;
        if (price) area.ShowPrice();
        else area.ShowLockIcon();
    }

    // ------------------------------------------------------------------ anchors

    /// <summary>Puts back the scene and flags the steps before anchor <paramref name="anchor"/> would have left.</summary>
    private void RestoreAnchor(int anchor)
    {
        var five = anchor >= 5;
        if (anchor >= 2) EnableFirstCell();
        EnableCashRegister(true);
        EnableBlockBuyPoint(five);
        EnablePlayerUpgrade(anchor >= 8);
        EnableRoomUpgrade(five);
        EnableSecondSingleCell(anchor >= 2);
        if (anchor != 3) EnableThirdSingleCell(anchor >= 4);
        if (anchor < 9 || anchor == 10) EnableSecondRoom(anchor == 10);
        if (anchor < 14)
        {
            EnableExpandRoom1(false);
            EnableThirdRoom(false);
        }

        if (anchor >= 2) _flags.Set(GameFlag.ContinueGame, true);
        if (anchor >= 3) _flags.Set(GameFlag.SpawnForTutorial, false);
        if (anchor >= 4) _flags.Set(GameFlag.CanSpawnPrisoner1, true);
        switch (anchor)
        {
            case 2:
                _flags.Set(GameFlag.SpawnPrisoner1, false);
                _flags.Set(GameFlag.GotRewardCase, false);
                break;
            case 3:
            case 4:
                _flags.Set(GameFlag.LowPrisonerSpawn, true);
                _flags.Set(GameFlag.AddSomePrisoners, true);
                if (anchor == 3) PlayFirstTimer();
                break;
        }
        if (five) _flags.Set(GameFlag.NormalPrisonerSpawn, true);
        if (anchor == 5) _flags.Set(GameFlag.LowPrisonerSpawn, false);
        if (anchor >= 12) _flags.Set(GameFlag.Room2Opened, true);
    }
}
