namespace StationKeeper.Game.Systems;

/// <summary>Why something was unlocked, as the publisher's analytics facade names it (sent as text).</summary>
public enum PublisherUnlockCondition
{
    milestone = 0,
    buy = 1,
    ad_watch = 2,
}
