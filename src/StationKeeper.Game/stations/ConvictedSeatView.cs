using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>
/// One waiting seat or court seat of a convicted unit.
/// Placed in the level with its designer data; its game behaviour comes later.
/// </summary>
public sealed class ConvictedSeatView : BaseView
{
    [SerializeField] private GameObject? _animation = default;
    [SerializeField] private Transform? _pos = default;

    public GameObject? SeatObject => _animation;
    public Transform? Pos => _pos;
}
