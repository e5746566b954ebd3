using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The stop-event start of a station's purchase: entering its zone marks the player as inside (and sets
/// the player's zone flag); while the station is not bought, each time the player stands still the
/// station's purchase routine starts, unless one is already running. Leaving clears both flags and stops
/// listening. The station reports the routine's end through <see cref="Ended"/>.
/// </summary>
public sealed class StopEventPurchase
{
    private readonly BasePointView _station;
    private readonly Action _onStop;
    private PlayerView? _player;
    private bool _isCollect;

    public StopEventPurchase(BasePointView station)
    {
        _station = station;
        _onStop = OnPlayerStop;
    }

    /// <summary>The player stands in the zone.</summary>
    public bool PlayerEnter { get; private set; }

    /// <summary>A purchase routine is running for this station.</summary>
    public bool IsCollect => _isCollect;

    public void Enter(PlayerView? player)
    {
        PlayerEnter = true;
        player?.SetIsPlayerEnterFlag(true);
        if (_station.IsBought || player is null) return;
        Detach();
        _player = player;
        _player.OnPlayerStop += _onStop;
    }

    public void Exit(PlayerView? player)
    {
        PlayerEnter = false;
        player?.SetIsPlayerEnterFlag(false);
        Detach();
    }

    /// <summary>The zone went away without the player leaving it (disabled, hidden, or the station bought).</summary>
    public void Reset()
    {
        PlayerEnter = false;
        Detach();
    }

    /// <summary>The routine ended: the next stop may start a new attempt.</summary>
    public void Ended() => _isCollect = false;

    /// <summary>Stops listening to the player.</summary>
    public void Detach()
    {
        if (_player is not null) _player.OnPlayerStop -= _onStop;
        _player = null;
    }

    private void OnPlayerStop()
    {
        if (!PlayerEnter || _isCollect || _station.IsBought) return;
        _isCollect = true;
        _station.SpendRoutine.Start();
        if (!_station.SpendRoutine.IsRunning) _isCollect = false;
    }
}
