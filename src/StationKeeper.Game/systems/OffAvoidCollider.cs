using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

/// <summary>A trigger by an exit: a leaving civilian walking in stops steering round others, so a crowd at the door never jams.</summary>
public sealed class OffAvoidCollider : Component, ITriggerEnter
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponentInChildren<AIUnit>() is { } unit) unit.OffAvoid();
    }
}
