using StationKeeper.Engine.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Our stand-in for the publisher's analytics facade: ad offers, level start and finish, unlocks and
/// tutorial steps (names are texts, possibly made of an event's values in a buffer). Delivers to the analytics log
/// under the back-end name "publisher".
/// </summary>
public sealed class PublisherAnalytics
{
    public const string SDK = "publisher";

    private readonly IAnalyticsLog _log;
    private readonly List<AnalyticsField> _params = new(4);

    public PublisherAnalytics(IAnalyticsLog log) => _log = log;

    public void AdOffer(string rewardType) => Send("adOffer", AnalyticsField.OfText(AnalyticsTexts.NAME, rewardType));

    public void LevelStart(in AnalyticsField name, int number, string text1, string text2)
    {
        _params.Add(AnalyticsField.OfInteger("number", number));
        Add("text1", text1);
        Add("text2", text2);
        Send("levelStart", name);
    }

    public void LevelFinished(in AnalyticsField name, PublisherLevelResult result, string text1, string text2, string text3)
    {
        Add("result", CachedTexts.Name(result));
        Add("text1", text1);
        Add("text2", text2);
        Add("text3", text3);
        Send("levelFinished", name);
    }

    public void Unlock(in AnalyticsField name, PublisherUnlockCondition condition)
    {
        Add("condition", CachedTexts.Name(condition));
        Send("unlock", name);
    }

    public void Tutorial(in AnalyticsField name, long step)
    {
        _params.Add(AnalyticsField.OfInteger("step", step));
        Send("tutorial", name);
    }

    private void Add(string key, string value) => _params.Add(AnalyticsField.OfText(key, value));

    private void Send(string call, in AnalyticsField name)
    {
        _log.Write(SDK, call, name, _params);
        _params.Clear();
    }
}
