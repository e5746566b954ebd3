using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Where a VIP prisoner waits from time to time, offered for an advertisement.
/// Placed in the level with its designer data; its game behaviour comes later.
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
}
