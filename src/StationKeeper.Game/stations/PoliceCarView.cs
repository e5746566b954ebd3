using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A vehicle that drives a path: the police car and the SWAT van.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class PoliceCarView : BaseView
{
    [SerializeField] private NavAgent? _navMeshAgent = default;
    [SerializeField] private GameObject? _particle = default;
    [SerializeField] private float _moveDuration = 10f;

    public NavAgent? NavMeshAgent => _navMeshAgent;
    public GameObject? Particle => _particle;
    public float MoveDuration => _moveDuration;
}
