namespace StationKeeper.Engine.Animation;

/// <summary>A component that hears the events of the clips played on its own object.</summary>
public interface IAnimationEventListener
{
    void OnAnimationEvent(string name);
}
