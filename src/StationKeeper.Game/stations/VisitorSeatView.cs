using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>
/// One seat at a visitor desk.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class VisitorSeatView : BaseView
{
    [SerializeField] private GameObject? _animation = default;
    [SerializeField] private Transform? _pos = default;

    public GameObject? SeatObject => _animation;
    public Transform? Pos => _pos;
}
