namespace StationKeeper.Game.Units;

/// <summary>Events that animation clips send to their listener.</summary>
public enum AnimationEventType
{
    None = 0,
    ConveyorCycleStart = 1,
    ConveyorCycleComplete = 2,
    SpawnPrisoner = 3,
    Take = 4,
    Put = 5,
}
