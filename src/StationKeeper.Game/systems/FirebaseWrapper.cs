/*
 * Routes each handled game event to one of two services writing to the same log,
 * PublisherAnalytics or EventsSdk. SendEvent reads its arguments from the payload by position, so
 * the raiser's order matters, and event kinds without a case are dropped. The texts and the batch
 * list are reused between events, so a receiver must not hold them after the call.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Reports ad offers, levels, purchases, upgrades and tutorial steps to the publisher's facade, and the
/// money batches to the second analytics service.
/// </summary>
public sealed class FirebaseWrapper : IAnalyticsWrapper
{
    private readonly PublisherAnalytics _publisher;
    private readonly EventsSdk _events;
    private readonly List<AnalyticsParameter> _batch = new(8);
    private readonly AnalyticsTexts _texts = new();

    public FirebaseWrapper(IAnalyticsLog log)
    {
        _publisher = new PublisherAnalytics(log);
        _events = new EventsSdk(log);
    }

    /// <summary>Nothing to set up, and no call back.</summary>
    public IAnalyticsWrapper Init(Action onInitialized) => this;

    public void SendEvent(GameEvents gameEvent, object[] payload)
    {
        _texts.Clear();
        switch (gameEvent)
        {
            case GameEvents.AdOffer:
                _publisher.AdOffer(AnalyticsPayload.Text(payload, 0));
                break;
            // The number is GameSystem's minute clock, not the player's level: at clock 1 a
            // completed minute raises level finish with 1, then level start with 2.
            case GameEvents.LevelStart:
                _publisher.LevelStart(_texts.Text(AnalyticsTexts.NAME, "level_", AnalyticsPayload.At(payload, 0)), 1, "", "");
                break;
            case GameEvents.LevelFinish:
                _publisher.LevelFinished(_texts.Text(AnalyticsTexts.NAME, "level_", AnalyticsPayload.At(payload, 0)), PublisherLevelResult.win, "", "", "");
                break;
            case GameEvents.BuyPoint:
                _publisher.Unlock(_texts.Pair(AnalyticsTexts.NAME, "point_", AnalyticsPayload.At(payload, 0), AnalyticsPayload.At(payload, 1)), PublisherUnlockCondition.buy);
                break;
            case GameEvents.BuyUpgrade:
                _publisher.Unlock(_texts.Text(AnalyticsTexts.NAME, "upgrade_", AnalyticsPayload.At(payload, 0)), PublisherUnlockCondition.buy);
                break;
            case GameEvents.TutorialStepComplete:
                _publisher.Tutorial(_texts.Text(AnalyticsTexts.NAME, "room_", AnalyticsPayload.At(payload, 0)), AnalyticsPayload.Number(payload, 1));
                break;
            case GameEvents.SoftReceived:
                // GameSystem passes the income batch, then the spend batch, and resets both right
                // afterwards, so the data must be read during this call; any other payload type
                // sends nothing.
                if (AnalyticsPayload.At(payload, 0) is not SoftReceivedEventData data) return;
                data.FillDataForFirebase(_batch);
                _events.LogEvent("transaction", _batch);
                _batch.Clear();
                break;
        }
    }
}
