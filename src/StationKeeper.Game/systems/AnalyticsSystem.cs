using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Analytics fan-out. For now it only counts what it is sent.</summary>
public sealed class AnalyticsSystem
{
    public int SentCount { get; private set; }

    public void SendEvent(GameEvents gameEvent, object[] payload) => SentCount++;
}
