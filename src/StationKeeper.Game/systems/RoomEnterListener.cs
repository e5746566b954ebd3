using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Systems;

/// <summary>A trigger at a room's entrance: tells which room the player has walked into.</summary>
public sealed class RoomEnterListener : Component, ITriggerEnter
{
    /// <summary>The player character's physics layer.</summary>
    public const int PLAYER_LAYER = 8;

    [SerializeField] private int _roomId = 0;

    public event Action<int>? RoomChangeEvent;

    public int RoomId => _roomId;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Layer == PLAYER_LAYER) RoomChangeEvent?.Invoke(_roomId);
    }
}
