using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// One waiting seat of the court's bench, or the dock in front of a judge: hidden and taken until its
/// station is bought, then free and shown; freed, it tells its station.
/// </summary>
public sealed class ConvictedSeatView : BaseView, IUnitSeat
{
    [SerializeField] private GameObject? _animation = default;
    [SerializeField] private Transform? _pos = default;

    /// <summary>Raised when the seat changes from taken to free.</summary>
    public event Action<ConvictedSeatView>? OnFree;

    public GameObject? SeatObject => _animation;
    public Transform Pos => _pos ?? Transform;
    public Vector3 Position => Pos.Position;
    public bool IsFree { get; private set; } = true;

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

    public void SetFree(bool flag)
    {
        var wasTaken = !IsFree;
        IsFree = flag;
        if (flag && wasTaken) OnFree?.Invoke(this);
    }
}
