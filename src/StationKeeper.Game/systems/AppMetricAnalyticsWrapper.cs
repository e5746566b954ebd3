/*
 * Turns game events into named records for one analytics service, which is created over the given
 * log. SendEvent hands each event to Map, which returns the record's name and, as a side effect,
 * fills a shared parameter list; both then go to the service, followed by a request to send its
 * buffer. The list and the text buffer are reused from event to event, so one event must be
 * finished before the next begins. Init has to run first, because events that arrive earlier are
 * dropped.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Reports ad, level, purchase, upgrade, mission, tutorial and money events to the first analytics
/// service under their fixed names and keys, flushing its buffer after each.
/// </summary>
public sealed class AppMetricAnalyticsWrapper : IAnalyticsWrapper
{
    private readonly IAnalyticsLog _log;
    private readonly List<AnalyticsField> _params = new(8);
    private readonly AnalyticsTexts _texts = new();
    /// <summary>
    /// Null until Init, and SendEvent uses that to tell whether the back-end is set up.
    /// </summary>
    private MetricsSdk? _sdk;

    public AppMetricAnalyticsWrapper(IAnalyticsLog log) => _log = log;

    /// <summary>Takes the service instance; this back-end never calls back.</summary>
    public IAnalyticsWrapper Init(Action onInitialized)
    {
        _sdk = new MetricsSdk(_log);
        return this;
    }

    public void SendEvent(GameEvents gameEvent, object[] payload)
    {
        if (_sdk is null) return;
        // Both must be emptied before Map, which only appends: a leftover parameter would be
        // reported under the next event's name.
        _params.Clear();
        _texts.Clear();
        // A null name means the event is not reported here, so the service is not called at all.
        if (Map(gameEvent, payload) is not { } name) return;
        _sdk.ReportEvent(name, _params);
        _sdk.SendEventsBuffer();
        _params.Clear();
    }

    /// <summary>The event's name with its parameters filled in, or null when this back-end does not report it.</summary>
    private AnalyticsField? Map(GameEvents gameEvent, object[] payload)
    {
        switch (gameEvent)
        {
            case GameEvents.RewardRequest: return Placement("reward_request", payload);
            case GameEvents.RewardShowed: return Placement("reward_showed", payload);
            case GameEvents.RewardClicked: return Placement("reward_clicked", payload);
            case GameEvents.RewardCanceled: return Placement("reward_cancel", payload);
            case GameEvents.RewardErrorLoaded: return Placement("reward_error_load", payload);
            case GameEvents.RewardErrorDisplay: return Placement("reward_error_display", payload);
            case GameEvents.InterRequest: return Placement("inter_request", payload);
            case GameEvents.InterShowed: return Placement("inter_showed", payload);
            case GameEvents.InterErrorLoaded: return Placement("inter_error_load", payload);
            case GameEvents.InterErrorDisplay: return Placement("inter_error_display", payload);
            case GameEvents.BannerShowed: return Name("banner_showed");
            case GameEvents.BannerHidden: return Name("banner_hidden");
            case GameEvents.BannerClicked: return Name("banner_clicked");
            case GameEvents.BannerErrorLoaded: return Name("banner_error_load");
            case GameEvents.BannerErrorDisplay: return Name("banner_error_display");
            case GameEvents.AdOffer:
                _params.Add(AnalyticsField.OfText("type", AnalyticsPayload.Text(payload, 0)));
                return Name("ad_offer");
            case GameEvents.LevelStart:
                // The item goes in as the object it is, not as text as for "ad_offer"; a missing
                // item is passed as null.
                _params.Add(AnalyticsField.Of("id", AnalyticsPayload.At(payload, 0)));
                return Name("level_start");
            case GameEvents.LevelFinish:
                _params.Add(AnalyticsField.Of("id", AnalyticsPayload.At(payload, 0)));
                return Name("level_finish");
            case GameEvents.BuyPoint:
                // Payload items 2 and 5 give "2_5"; a missing item adds no characters, so 2 alone
                // gives "2_".
                _params.Add(_texts.Pair("point", "", AnalyticsPayload.At(payload, 0), AnalyticsPayload.At(payload, 1)));
                return Name("buy_point");
            case GameEvents.BuyUpgrade:
                _params.Add(AnalyticsField.OfText("param", AnalyticsPayload.Text(payload, 0)));
                return Name("upgrade");
            case GameEvents.SWATMissionComplete: return Name("swat_mission_complete");
            // Here the values are part of the name itself: items 1 and 3 give "tutorial_1_3", with
            // no parameters.
            case GameEvents.TutorialStepComplete: return _texts.Pair(AnalyticsTexts.NAME, "tutorial_", AnalyticsPayload.At(payload, 0), AnalyticsPayload.At(payload, 1));
            case GameEvents.SoftReceived:
                // A missing item or one of another type fails this test, and the event is skipped
                // before any parameter is added.
                if (AnalyticsPayload.At(payload, 0) is not SoftReceivedEventData batch) return null;
                batch.FillDataForAppMetric(_params);
                return Name("transaction");
            default: return null;
        }
    }

    private AnalyticsField Placement(string name, object[] payload)
    {
        // A missing placement is written as an empty text, not as null, so the key is present
        // either way.
        _params.Add(AnalyticsField.OfText("placement", AnalyticsPayload.Text(payload, 0)));
        return Name(name);
    }

    private static AnalyticsField Name(string name) => AnalyticsField.OfText(AnalyticsTexts.NAME, name);
}
