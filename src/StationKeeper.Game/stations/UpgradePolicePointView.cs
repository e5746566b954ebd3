using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A staff-upgrade station (a staff desk): standing on it fills its bar for the station's <c>Timer</c>
/// seconds, then the staff window opens for its room with its staff tab selected. Leaving first opens
/// nothing. While the player stands here the window's hire button calls in a policeman.
/// </summary>
public sealed class UpgradePolicePointView : BasePointView, IGameParam, IGameProgress
{
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private UnitType _aiPolicemanShow = UnitType.AIPolicemanSecurity;
    [SerializeField] private int _roomId = 1;
    [SerializeField] private Vector3 _pbOffset = default;
    [SerializeField] private Vector3 _barScale = Vector3.One;
    [SerializeField] private float _borderSize = 0.8f;
    [SerializeField] private Transform? _cameraLook = default;

    [Inject] private WindowsSystem _windows = null!;
    [Inject] private GameParamFactory _params = null!;
    [Inject] private UIFactory _uiFactory = null!;
    [Inject] private FxFactory _fx = null!;

    private GameProgress? _progressOpen;
    private ProgressBarView? _progressBar;
    private PoliceSpawnPoint? _policeSpawnPoint;
    private UpgradePoliceWindow? _upgradePoliceWindow;
    private Action? _onBuyPressed;
    private Action? _onOpenTimer;
    private bool _playerInside;

    public InteractiveView? InteractiveView => _interactiveView;
    public UnitType AIPolicemanShow => _aiPolicemanShow;
    public int RoomNumber => _roomId;

    private object[]? _openArgs;
    public Vector3 PbOffset => _pbOffset;
    public Vector3 BarScale => _barScale;
    public float BorderSize => _borderSize;
    public Transform? CameraLook => _cameraLook;

    /// <summary>The open timer (running while the player stands here).</summary>
    public GameProgress? OpenTimer => _progressOpen;

    /// <summary>The bar over the desk is showing (the player stands here and the window is not open yet).</summary>
    public bool BarVisible => _progressBar is { IsShown: true };

    /// <summary>How full the bar is, 0 … 1.</summary>
    public float BarFill => _progressBar?.Fill ?? 0f;

    public override void SetConfig(BasePointConfig? config)
    {
        base.SetConfig(config);
        var record = LevelRecord();
        if (record is null) return;
        _params.CreateParams(this, record.Params);
        var timer = record.ValueOf(GameParamType.Timer, 1f);
        _interactiveView?.Listen(OnPlayerEnter, OnPlayerExit);
        _policeSpawnPoint = _registry.GetPointViewTypeOf(PointType.SpawnPolicePoint) as PoliceSpawnPoint;
        _onOpenTimer ??= OpenWindow;
        _onBuyPressed ??= BuyPoliceMan;
        _progressOpen = Progresses.CreateProgress(this, GameParamType.Timer, timer, looped: false, updatable: true, saved: false);
        _progressOpen.SetTarget(timer);
        _progressOpen.CompletedEvent -= _onOpenTimer;
        _progressOpen.CompletedEvent += _onOpenTimer;
        _progressOpen.Reset();
        _progressOpen.Pause();
    }

    /// <summary>The level record of the station's own level (the first one when that level has none).</summary>
    private PointLevelConfig? LevelRecord() => _config?.FindLevel(Math.Max(1, _level));

    private void OnPlayerEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER || _progressOpen is null) return;
        _playerInside = true;
        _upgradePoliceWindow = _windows.GetWindow<UpgradePoliceWindow>();
        if (_upgradePoliceWindow is not null)
        {
            _upgradePoliceWindow.PressedBuyButton -= _onBuyPressed;
            _upgradePoliceWindow.PressedBuyButton += _onBuyPressed;
        }
        ShowBar();
        _progressOpen.Reset();
        _progressOpen.Play();
        _fx.Vibrate();
    }

    /// <summary>The open timer's bar over the desk (made once): flat, without text, at the desk's scale.</summary>
    private void ShowBar()
    {
        var position = Transform.Position + _pbOffset;
        _progressBar ??= _uiFactory.SpawnProgressBar(position, _progressOpen, true);
        _progressBar.SetPositions(position);
        _progressBar.EnableText(false);
        _progressBar.SetHorizontalRotation();
        _progressBar.SetColor();
        _progressBar.SetBarScale(_barScale);
        _progressBar.Show();
    }

    private void OnPlayerExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _playerInside = false;
        _progressOpen?.Reset();
        _progressOpen?.Pause();
        _progressBar?.Hide();
        if (_upgradePoliceWindow is not null) _upgradePoliceWindow.PressedBuyButton -= _onBuyPressed;
    }

    /// <summary>The bar is full: the window opens for this room on this station's staff tab.</summary>
    private void OpenWindow()
    {
        _progressOpen?.Reset();
        _progressOpen?.Pause();
        _progressBar?.Hide();
        if (!_playerInside) return;
        var window = _upgradePoliceWindow ?? _windows.GetWindow<UpgradePoliceWindow>();
        if (window is not null) window.PolicemanShow = _aiPolicemanShow;
        // The window's argument in a kept array (and a kept box): opening it again allocates nothing.
        _openArgs ??= new object[1];
        _openArgs[0] = CachedBoxes.Of(_roomId)!;
        _windows.OpenWindow<UpgradePoliceWindow>(_openArgs);
    }

    /// <summary>
    /// The window's hire button was pressed while the player stands here. The hire itself is the staff
    /// system's (the count upgrade puts the new member on a free pad); the desk acknowledges it with a tap.
    /// A walking policeman civilian is not called in: it would have no way to leave again.
    /// </summary>
    public void BuyPoliceMan()
    {
        HireCount++;
        _fx.Vibrate();
    }

    public void BuyPoliceMan(UnitType type) => BuyPoliceMan();

    /// <summary>Hires acknowledged at this desk.</summary>
    public int HireCount { get; private set; }

    /// <summary>The first staff pad of the level.</summary>
    public PoliceSpawnPoint? PoliceSpawnPoint => _policeSpawnPoint;

    public override void OnDestroy()
    {
        _interactiveView?.StopListening(OnPlayerEnter, OnPlayerExit);
        if (_upgradePoliceWindow is not null && _onBuyPressed is not null) _upgradePoliceWindow.PressedBuyButton -= _onBuyPressed;
        Progresses.RemoveProgresses(this);
        _params.RemoveParams(this);
        _progressOpen = null;
        base.OnDestroy();
    }
}
