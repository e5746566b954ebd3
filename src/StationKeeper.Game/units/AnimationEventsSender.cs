using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Units;

/// <summary>On the animated model: clips call <see cref="SpawnPrisoner"/>, <see cref="Take"/> and <see cref="Put"/>, which reach the listener.</summary>
public sealed class AnimationEventsSender : Component, IAnimationEventsSender
{
    private IAnimationEventsListener? _listener;

    public IAnimationEventsListener? Listener => _listener;

    public void AssignListener(IAnimationEventsListener listener) => _listener = listener;

    public void AddEvent() { }

    public void SpawnPrisoner() => _listener?.ExecuteEvent(AnimationEventType.SpawnPrisoner);

    public void Take() => _listener?.ExecuteEvent(AnimationEventType.Take);

    public void Put() => _listener?.ExecuteEvent(AnimationEventType.Put);
}
