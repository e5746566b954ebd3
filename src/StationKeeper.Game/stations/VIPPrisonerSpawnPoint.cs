using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Where a VIP prisoner waits now and then, once the tutorial is over: every <c>SpawnInterval</c> seconds
/// (while none waits) one stands at the spot; walking in opens the reward window, and the first VIP is
/// free, later ones cost an advertisement. A taken VIP follows the player as a prisoner to a cell and
/// pays its VIP money.
/// </summary>
public sealed class VIPPrisonerSpawnPoint : BasePointView, IGameProgress
{
    private const float MARK_BOB = 0.1f;
    private const float MARK_BOB_SECONDS = 1f;

    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private Transform? _spawnPoint = default;
    [SerializeField] private GameObject? _canvas = default;
    [SerializeField] private BaseButton? _adButton = default;
    [SerializeField] private GameObject? _buttonIcon = default;
    [SerializeField] private GameObject? _visual = default;
    [SerializeField] private GameObject? _adMark = default;
    [SerializeField] private Transform? _cameraLook = default;
    [Inject] private UnitFactory _units = null!;
    [Inject] private AdSystem _ads = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private TweenManager _tweens = null!;

    private ElitePrisonersConfig _prisonersConfig = new();
    private GameProgress? _spawnProgress;
    private AIUnit? _currentUnit;
    private Action<GameFlag, bool>? _onFlagChange;
    private Action? _onSpawnTimer;
    private Tween _markTween;
    private int _generation;
    private bool _adPending;

    /// <summary>A VIP was taken by the player.</summary>
    public event Action<VIPPrisonerSpawnPoint, AIUnit>? OnVipTaken;

    public InteractiveView? InteractiveView => _interactiveView;
    public Transform? SpawnPoint => _spawnPoint;
    public GameObject? Canvas => _canvas;
    public BaseButton? AdButton => _adButton;
    public GameObject? ButtonIcon => _buttonIcon;
    public GameObject? Visual => _visual;
    public GameObject? AdMark => _adMark;
    public Transform? CameraLook => _cameraLook;

    /// <summary>The VIP waiting at the spot, or none.</summary>
    public AIUnit? CurrentUnit => _currentUnit;
    public GameProgress? SpawnTimer => _spawnProgress;

    /// <summary>The station is no purchase: it only takes its configuration's timer (the base set-up is not used).</summary>
    public override void SetConfig(BasePointConfig? config)
    {
        _config = config;
        _prisonersConfig = Balance.ElitePrisoners;
        _onSpawnTimer ??= OnSpawnTimer;
        _spawnProgress = Progresses.CreateProgress(this, GameParamType.TakePrisonerTimer, _prisonersConfig.SpawnInterval, looped: true, updatable: true, saved: false);
        _spawnProgress.CompletedEvent -= _onSpawnTimer;
        _spawnProgress.CompletedEvent += _onSpawnTimer;
        _spawnProgress.Reset();
        _spawnProgress.Pause();
        _interactiveView?.Listen(OnZoneEnter, OnZoneExit);
        _adButton?.SetCallback(ShowAd);
        _canvas?.SetActive(false);
        _visual?.SetActive(false);
        if (_adMark is not null)
        {
            _markTween.Kill();
            var up = _adMark.Transform.LocalPosition + new System.Numerics.Vector3(0f, MARK_BOB, 0f);
            _markTween = _tweens.LocalMove(_adMark.Transform, up, MARK_BOB_SECONDS).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        if (_flags.Has(GameFlag.TutorialFinished))
        {
            _spawnProgress.Play();
            return;
        }
        _onFlagChange ??= OnFlagChange;
        _flags.FlagChange -= _onFlagChange;
        _flags.FlagChange += _onFlagChange;
    }

    private void OnFlagChange(GameFlag flag, bool value)
    {
        if (flag != GameFlag.TutorialFinished || !value) return;
        _flags.FlagChange -= _onFlagChange;
        if (_currentUnit is null) _spawnProgress?.Play();
    }

    private void OnSpawnTimer()
    {
        if (_currentUnit is not null || _spawnPoint is null) return;
        var unit = _units.SpawnVIPPrisoner(_spawnPoint);
        if (unit is null) return;
        _currentUnit = unit;
        _generation++;
        unit.SetVipEffect(true);
        _visual?.SetActive(true);
        _spawnProgress?.Pause();
        _events.TriggerEvent(AppEventType.Analytics, GameEvents.AdOffer, AdRewardType.vip_prisoner);
    }

    /// <summary>The tutorial's VIP, worth the balance's tutorial amount, unless one waits already; no timer is started or paused.</summary>
    public void SpawnForTutorial()
    {
        if (_currentUnit is not null || _spawnPoint is null) return;
        var unit = _units.SpawnVIPPrisoner(_spawnPoint);
        if (unit is null) return;
        unit.SetSoftForTutorial(Balance.TutorialVipSoft);
        _currentUnit = unit;
        _generation++;
        unit.SetVipEffect(true);
        _visual?.SetActive(true);
    }

    /// <summary>The waiting VIP leaves untaken (nothing in play calls this: a VIP waits until taken).</summary>
    public void Despawn()
    {
        if (_currentUnit is not { } unit) return;
        unit.SetVipEffect(false);
        unit.GoToLiving();
        Clear();
    }

    private void OnZoneEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER || _currentUnit is not { } unit || _adPending) return;
        OpenRewardWindow(unit);
    }

    // Its own method: the window's callback captures the generation, and that capture is made only when a window opens
    // (in the caller it was made on every zone entry).
    private void OpenRewardWindow(AIUnit unit)
    {
        var free = !_flags.Has(GameFlag.FreeVIPPrisoner);
        _adButton?.SetText(free ? "FREE" : "Watch ad");
        var generation = _generation;
        var window = _windows.OpenWindow<RewardWindow>(new RewardWindowData
        {
            Placement = AdPlacement.VIPPrisoner,
            AdReward = unit.SoftCount,
            IconName = CachedTexts.Name(unit.Skin),
            LockClose = free,
            GetAdRewardCallback = () =>
            {
                if (generation == _generation) ShowAd();
            },
        });
        window?.HideGetButton();
    }

    private void OnZoneExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        _canvas?.SetActive(false);
    }

    /// <summary>The first VIP is taken at once; later ones after a watched advertisement.</summary>
    public void ShowAd()
    {
        if (_currentUnit is null || _adPending) return;
        if (!_flags.Has(GameFlag.FreeVIPPrisoner))
        {
            _flags.Set(GameFlag.FreeVIPPrisoner, true);
            Take();
            return;
        }
        _adPending = true;
        var generation = _generation;
        _ads.ShowReward(AdPlacement.VIPPrisoner, watched =>
        {
            _adPending = false;
            if (watched && generation == _generation) Take();
        });
    }

    private void Take()
    {
        if (_currentUnit is not { } unit) return;
        unit.SetVipEffect(false);
        unit.TakeAsVip();
        if (!_flags.Has(GameFlag.TutorialFinished)) _events.TriggerEvent(AppEventType.Tutorial, GameEvents.TookVipPrisoner);
        Clear();
        OnVipTaken?.Invoke(this, unit);
    }

    private void Clear()
    {
        _currentUnit = null;
        _generation++;
        _canvas?.SetActive(false);
        _visual?.SetActive(false);
        if (!_flags.Has(GameFlag.TutorialFinished)) return;
        _spawnProgress?.Reset();
        _spawnProgress?.Play();
    }

    public override void OnDestroy()
    {
        _markTween.Kill();
        _interactiveView?.StopListening(OnZoneEnter, OnZoneExit);
        if (_onFlagChange is not null) _flags.FlagChange -= _onFlagChange;
        Progresses.RemoveProgresses(this);
        _spawnProgress = null;
        base.OnDestroy();
    }
}
