namespace StationKeeper.Game.Units;

/// <summary>Receives the events of an animated model's clips.</summary>
public interface IAnimationEventsListener
{
    void ExecuteEvent(AnimationEventType eventType);
}
