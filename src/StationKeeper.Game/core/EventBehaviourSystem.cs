namespace StationKeeper.Game.Core;

/// <summary>Listens to level notifications; holds no behaviour.</summary>
public sealed class EventBehaviourSystem
{
}
