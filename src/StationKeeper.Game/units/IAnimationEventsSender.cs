namespace StationKeeper.Game.Units;

/// <summary>Forwards an animated model's clip events to one listener.</summary>
public interface IAnimationEventsSender
{
    void AssignListener(IAnimationEventsListener listener);

    void AddEvent();
}
