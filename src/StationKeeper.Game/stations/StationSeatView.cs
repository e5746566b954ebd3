using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>
/// Base of a seat that belongs to a bought station (a court bench seat, a visitor chair): hidden and taken
/// until its station is bought (<see cref="Init"/>), then shown and free (<see cref="Show"/>).
/// </summary>
public abstract class StationSeatView : BaseView
{
    [SerializeField] private GameObject? _animation = default;
    [SerializeField] private Transform? _pos = default;

    public GameObject? SeatObject => _animation;

    /// <summary>Where the unit sits.</summary>
    public Transform Pos => _pos ?? Transform;

    public bool IsFree { get; protected set; }

    /// <summary>Whether the seat object is shown.</summary>
    public bool IsShown => _animation is null ? GameObject.ActiveSelf : _animation.ActiveSelf;

    /// <summary>Taken and hidden until its station is bought.</summary>
    public override void Init()
    {
        IsFree = false;
        _animation?.SetActive(false);
    }

    /// <summary>Free and shown.</summary>
    public void Show()
    {
        IsFree = true;
        _animation?.SetActive(true);
    }
}
