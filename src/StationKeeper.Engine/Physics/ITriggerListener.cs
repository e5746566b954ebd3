namespace StationKeeper.Engine.Physics;

/// <summary>All three trigger callbacks at once.</summary>
public interface ITriggerListener : ITriggerEnter, ITriggerStay, ITriggerExit
{
}
