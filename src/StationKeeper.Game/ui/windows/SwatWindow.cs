/*
 * Mirrors the running SWAT mission from the events of SWATMissionsSystem, which Init subscribes
 * to. MissionCreated fills _currentMission and the labels even while the window is closed,
 * MissionCompleted enables Collect, and timeout or removal closes the window. Open refuses when
 * there is no mission, and GetReward pays through the system before closing.
 */
using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>
/// The SWAT mission window: the mission's title, each resource's progress, the time left and the reward;
/// Collect pays once the mission is complete. It opens from the SWAT station and the HUD's SWAT button,
/// only while a mission runs, and lets the player keep walking.
/// </summary>
public sealed class SwatWindow : BaseWindow
{
    [SerializeField] private UILabel? _title = null;
    [SerializeField] private UILabel? _time = null;
    [SerializeField] private UILabel? _reward = null;
    [SerializeField] private BaseButton? _collectButton = null;
    [SerializeField] private SwatProgressItem[] _items = [];
    [Inject] private SWATMissionsSystem _swatMissionsSystem = null!;

    private SWATMissionData? _currentMission;

    public BaseButton? CollectButton => _collectButton;
    public IReadOnlyList<SwatProgressItem> Items => _items;
    public string Title => _title?.Text ?? "";
    public string TimeText => _time?.Text ?? "";
    public string RewardText => _reward?.Text ?? "";

    public override void Init()
    {
        // Has to run before a mission is created: _currentMission is set only by MissionCreated,
        // and Open refuses while it is null.
        _swatMissionsSystem.MissionCreated += OnMissionCreated;
        _swatMissionsSystem.MissionCompleted += OnMissionCompleted;
        _swatMissionsSystem.MissionRemove += OnMissionRemove;
        _swatMissionsSystem.MissionTimeout += OnMissionTimeout;
        _swatMissionsSystem.MissionTimeUpdate += OnMissionTimeUpdate;
        _collectButton?.SetCallback(GetReward);
        _collectButton?.SetInteractable(false);
        base.Init();
    }

    private void OnMissionCreated(SWATMissionData mission)
    {
        _currentMission = mission;
        if (_title is not null) _title.Text = mission.Name;
        SetReward(mission);
        // Collect may still be enabled from an earlier completed mission.
        _collectButton?.SetInteractable(false);
        for (var i = 0; i < _items.Length; i++)
        {
            // Slots pair with resources by index and spare ones are hidden: three slots and two
            // resources leave slot 2 off.
            if (i < mission.Resources.Count) _items[i].SetData(mission.Resources[i]);
            else _items[i].GameObject.SetActive(false);
        }
    }

    private void SetReward(SWATMissionData mission)
    {
        if (_reward is not null) _reward.Text = string.Format(CultureInfo.InvariantCulture, "<sprite name=Soft>{0}", mission.RewardAmount);
    }

    private void OnMissionTimeUpdate(ReadOnlySpan<char> text)
    {
        // The span cannot be kept in a field, so the text goes to the label at once.
        _time?.SetText(text);
    }

    private void OnMissionCompleted(SWATMissionData mission) => _collectButton?.SetInteractable(true);

    private void OnMissionTimeout(SWATMissionData mission) => Close();

    private void OnMissionRemove(SWATMissionData mission)
    {
        // Cleared before closing, so from here on Open and GetReward refuse.
        _currentMission = null;
        for (var i = 0; i < _items.Length; i++) _items[i].Clear();
        if (State != WindowState.Closed) Close();
    }

    public override bool Open(object[] list)
    {
        if (_currentMission is null || _swatMissionsSystem.CurrentMission is null) return false;
        // Resource progress may have moved while the window was closed, so the rows are redrawn
        // before it opens.
        for (var i = 0; i < _items.Length; i++) _items[i].Redraw();
        SetReward(_currentMission);
        return base.Open(list);
    }

    /// <summary>Collect: pays the complete mission, then closes.</summary>
    public void GetReward()
    {
        // The pattern also fails on null, so without a complete mission nothing is paid and the
        // window stays open.
        if (_currentMission is not { IsComplete: true }) return;
        _swatMissionsSystem.GetReward();
        Close();
    }
}
