using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>One analytics back-end: decides which game events it reports and under which names.</summary>
public interface IAnalyticsWrapper
{
    /// <summary>Sets the back-end up; only a back-end that can tell it is ready calls <paramref name="onInitialized"/>.</summary>
    IAnalyticsWrapper Init(Action onInitialized);

    void SendEvent(GameEvents gameEvent, object[] payload);
}
