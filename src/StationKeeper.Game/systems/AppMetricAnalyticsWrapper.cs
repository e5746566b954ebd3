using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Reports ad, level, purchase, upgrade, mission, tutorial and money events to the first analytics
/// service under their fixed names and keys, flushing its buffer after each.
/// </summary>
public sealed class AppMetricAnalyticsWrapper : IAnalyticsWrapper
{
    private readonly IAnalyticsLog _log;
    private readonly Dictionary<string, object?> _params = new(StringComparer.Ordinal);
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
        _params.Clear();
        var name = Map(gameEvent, payload);
        if (name is null) return;
        _sdk.ReportEvent(name, _params);
        _sdk.SendEventsBuffer();
        _params.Clear();
    }

    /// <summary>The event's name with its parameters filled in, or null when this back-end does not report it.</summary>
    private string? Map(GameEvents gameEvent, object[] payload)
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
            case GameEvents.BannerShowed: return "banner_showed";
            case GameEvents.BannerHidden: return "banner_hidden";
            case GameEvents.BannerClicked: return "banner_clicked";
            case GameEvents.BannerErrorLoaded: return "banner_error_load";
            case GameEvents.BannerErrorDisplay: return "banner_error_display";
            case GameEvents.AdOffer:
                _params["type"] = AnalyticsPayload.Text(payload, 0);
                return "ad_offer";
            case GameEvents.LevelStart:
                _params["id"] = AnalyticsPayload.At(payload, 0);
                return "level_start";
            case GameEvents.LevelFinish:
                _params["id"] = AnalyticsPayload.At(payload, 0);
                return "level_finish";
            case GameEvents.BuyPoint:
                _params["point"] = AnalyticsPayload.Pair("", payload);
                return "buy_point";
            case GameEvents.BuyUpgrade:
                _params["param"] = AnalyticsPayload.Text(payload, 0);
                return "upgrade";
            case GameEvents.SWATMissionComplete: return "swat_mission_complete";
            case GameEvents.TutorialStepComplete: return AnalyticsPayload.Pair("tutorial_", payload);
            case GameEvents.SoftReceived:
                if (AnalyticsPayload.At(payload, 0) is not SoftReceivedEventData batch) return null;
                batch.FillDataForAppMetric(_params);
                return "transaction";
            default: return null;
        }
    }

    private string Placement(string name, object[] payload)
    {
        _params["placement"] = AnalyticsPayload.Text(payload, 0);
        return name;
    }
}
