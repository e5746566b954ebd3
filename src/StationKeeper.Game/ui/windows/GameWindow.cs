using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>
/// The HUD shown while playing: money and premium currency, the SWAT mission button with its timer, the
/// strip where boost offers appear, and the settings button. It opens over the other windows and never
/// holds the player.
/// </summary>
public sealed class GameWindow : BaseWindow
{
    [SerializeField] private UILabel? _softText = null;
    [SerializeField] private UILabel? _hardText = null;
    [SerializeField] private Transform? _resourcesContainer = null;
    [SerializeField] private BaseButton? _softButton = null;
    [SerializeField] private BaseButton? _swatMissionButton = null;
    [SerializeField] private UILabel? _swatMissionTime = null;
    [SerializeField] private GameObject? _swatMissionMark = null;
    [SerializeField] private Transform? _boostContainer = null;
    [SerializeField] private BaseButton? _settingsButton = null;
    [SerializeField] private UIRect? _softIcon = null;
    [Inject] private GameParamFactory _paramFactory = null!;
    [Inject] private LevelSystem _levelSystem = null!;
    [Inject] private CollectableItemsFactory _itemsFactory = null!;
    [Inject] private CheatsSystem _cheats = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private SWATMissionsSystem _missions = null!;

    private readonly CurrencyText _soft = new(CurrencyText.WholeNumber, v => MathF.Truncate(v));
    private readonly CurrencyText _hard = new(CurrencyText.Plain);

    /// <summary>Where boost offers are placed.</summary>
    public Transform? BoostContainer => _boostContainer;

    /// <summary>The money icon: where flying money icons land.</summary>
    public UIRect? SoftIcon => _softIcon;

    public BaseButton? SoftButton => _softButton;
    public BaseButton? SettingsButton => _settingsButton;
    public BaseButton? SwatMissionButton => _swatMissionButton;

    /// <summary>Raised when the SWAT mission button is pressed (the SWAT window opens from it).</summary>
    public event Action? SwatMissionPressed;

    public override void Init()
    {
        if (_softButton is not null) _softButton.Callback += () => _cheats.AddMoneyCheat();
        _levelSystem.OnDestroyLevel += OnDestroyLevel;
        _itemsFactory.OnUpdateUIItem += UpdateResources;
        _swatMissionButton?.SetCallback(OnPressedSwatMission);
        _settingsButton?.SetCallback(OnPressedSettings);
        _missions.OnCarArrived += _ => ShowSwatMission();
        _missions.MissionRemove += _ => HideSwatMission();
        _missions.MissionTimeUpdate += SetSwatMissionTime;
        SwatMissionPressed += () => _windows.OpenWindow<SwatWindow>();
        HideSwatMission();
        base.Init();
    }

    public override bool Open(object[] list)
    {
        _soft.Watch(_paramFactory.GetParam<GameSystem>(GameParamType.Soft), _softText);
        _hard.Watch(_paramFactory.GetParam<GameSystem>(GameParamType.Hard), _hardText);
        UpdateResources();
        return base.Open(list);
    }

    public override void Close()
    {
        _soft.Stop();
        _hard.Stop();
        base.Close();
    }

    public override void UpdateLocalization() => _swatMissionButton?.SetText(PrettyPrint.ToLocalized("SWAT_MISSION"));

    public void UpdateCurrency()
    {
        _soft.Redraw();
        _hard.Redraw();
    }

    /// <summary>The resource counters are not shown in this game: their container stays hidden.</summary>
    public void UpdateResources()
    {
        if (_resourcesContainer is { } container && container.GameObject.ActiveSelf) container.GameObject.SetActive(false);
    }

    /// <summary>The SWAT car has arrived: the mission button shows, with its mark.</summary>
    public void ShowSwatMission()
    {
        _swatMissionButton?.SetState(true);
        _swatMissionMark?.SetActive(true);
    }

    /// <summary>The mission was removed or ran out of time.</summary>
    public void HideSwatMission() => _swatMissionButton?.SetState(false);

    public void SetSwatMissionTime(ReadOnlySpan<char> text)
    {
        _swatMissionTime?.SetText(text);
    }

    private void OnPressedSwatMission()
    {
        _swatMissionMark?.SetActive(false);
        SwatMissionPressed?.Invoke();
    }

    private void OnPressedSettings() => _windows.OpenWindow<GameSettingsWindow>();

    private void OnDestroyLevel() => _windows.CloseWindow(this);
}
