using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The reward station: once bought it gathers money up to a cap for the player to collect.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class RewardPoint : BasePointView
{
    [SerializeField] private PointStorageView? _spawnStorage = default;
    [SerializeField] private InteractiveView? _interactiveView = default;
    [SerializeField] private InteractiveView? _buyInteractive = default;
    [SerializeField] private GameObject? _body = default;
    [SerializeField] private GameParamType _spawnItemType = GameParamType.Soft;
    [SerializeField] private Vector3 _pbOffset = default;
    [SerializeField] private GameObject? _tick = default;
    [SerializeField] private SoftReceivedPlace _softReceivedPlace = SoftReceivedPlace.auto_income_room_1;

    public PointStorageView? SpawnStorage => _spawnStorage;
    public InteractiveView? InteractiveView => _interactiveView;
    public InteractiveView? BuyInteractive => _buyInteractive;
    public GameObject? Body => _body;
    public GameParamType SpawnItemType => _spawnItemType;
    public Vector3 PbOffset => _pbOffset;
    public GameObject? TickObject => _tick;
    public SoftReceivedPlace SoftReceivedPlace => _softReceivedPlace;
}
