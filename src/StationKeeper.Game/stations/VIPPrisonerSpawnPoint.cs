using StationKeeper.Engine.Container;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Where a VIP prisoner waits from time to time, offered for an advertisement. So far it plays the
/// tutorial's VIP: one spawned on request, taken for free when the player walks in.
/// </summary>
public sealed class VIPPrisonerSpawnPoint : BasePointView
{
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private Transform? _spawnPoint = default;
    [SerializeField] private GameObject? _canvas = default;
    [SerializeField] private GameObject? _adButton = default;
    [SerializeField] private GameObject? _buttonIcon = default;
    [SerializeField] private GameObject? _visual = default;
    [SerializeField] private GameObject? _adMark = default;
    [SerializeField] private Transform? _cameraLook = default;

    public InteractiveView? InteractiveView => _interactiveView;
    public Transform? SpawnPoint => _spawnPoint;
    public GameObject? Canvas => _canvas;
    public GameObject? AdButton => _adButton;
    public GameObject? ButtonIcon => _buttonIcon;
    public GameObject? Visual => _visual;
    public GameObject? AdMark => _adMark;
    public Transform? CameraLook => _cameraLook;

    [Inject] private UnitFactory _units = null!;
    [Inject] private PlayerView _player = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private FxFactory _fx = null!;
    [Inject] private GameCamera _camera = null!;
    private AIUnit? _waiting;
    private bool _listening;

    /// <summary>The VIP waiting to be taken, or none.</summary>
    public AIUnit? Waiting => _waiting;

    public override void SetConfig(BasePointConfig? config)
    {
        base.SetConfig(config);
        if (_listening || _interactiveView is null) return;
        _listening = true;
        _interactiveView.Listen(OnZoneEnter, OnZoneExit);
    }

    /// <summary>A VIP for the tutorial (worth the balance's tutorial amount), unless one is waiting already.</summary>
    public void SpawnForTutorial()
    {
        if (_waiting is not null) return;
        var unit = _units.SpawnVIPPrisoner(_spawnPoint ?? Transform);
        if (unit is null) return;
        unit.SetSoftForTutorial(_balance.DefaultBalance.TutorialVipSoft);
        _waiting = unit;
        _visual?.SetActive(true);
    }

    public void LookAtSpot()
    {
        if (_cameraLook is not null) _camera.TutorialMoveTo(_cameraLook, GameCamera.LOOK_HOLD, true, false);
    }

    /// <summary>Hands the waiting VIP back as leaving.</summary>
    public void Despawn()
    {
        if (_waiting is { } unit) _units.OnLeaving(unit);
        Clear();
    }

    private void OnZoneEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER || _waiting is null || _player.CriminalIsFull()) return;
        // The first VIP is free; later ones are offered for an advertisement.
        if (_flags.Has(GameFlag.FreeVIPPrisoner)) return;
        _flags.Set(GameFlag.FreeVIPPrisoner, true);
        Take(_waiting);
    }

    private void OnZoneExit(Collider other) { }

    private void Take(AIUnit unit)
    {
        unit.SetSkinForTutorial(UnitSkinType.Prisoner1);
        unit.SetIsWasVip(true);
        unit.StartTake(_player.Transform);
        unit.SetOwner(_player, true);
        unit.ChangeSpeed(_player);
        _fx.Vibrate();
        if (!_flags.Has(GameFlag.TutorialFinished)) _events?.TriggerEvent(AppEventType.Tutorial, GameEvents.TookVipPrisoner);
        Clear();
    }

    private void Clear()
    {
        _waiting = null;
        _visual?.SetActive(false);
        _canvas?.SetActive(false);
    }
}
