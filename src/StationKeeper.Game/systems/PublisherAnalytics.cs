using StationKeeper.Engine.UI;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Our stand-in for the publisher's analytics facade: ad offers, level start and finish, unlocks and
/// tutorial steps. Delivers to the analytics log under the back-end name "publisher".
/// </summary>
public sealed class PublisherAnalytics
{
    public const string SDK = "publisher";

    private readonly IAnalyticsLog _log;
    private readonly List<KeyValuePair<string, object?>> _params = new();

    public PublisherAnalytics(IAnalyticsLog log) => _log = log;

    public void AdOffer(string rewardType) => Send("adOffer", rewardType);

    public void LevelStart(string name, int number, string text1, string text2)
    {
        Add("number", number);
        Add("text1", text1);
        Add("text2", text2);
        Send("levelStart", name);
    }

    public void LevelFinished(string name, PublisherLevelResult result, string text1, string text2, string text3)
    {
        Add("result", CachedTexts.Name(result));
        Add("text1", text1);
        Add("text2", text2);
        Add("text3", text3);
        Send("levelFinished", name);
    }

    public void Unlock(string name, PublisherUnlockCondition condition)
    {
        Add("condition", CachedTexts.Name(condition));
        Send("unlock", name);
    }

    public void Tutorial(string name, long step)
    {
        Add("step", step);
        Send("tutorial", name);
    }

    private void Add(string key, object? value) => _params.Add(new KeyValuePair<string, object?>(key, value));

    private void Send(string call, string name)
    {
        _log.Write(SDK, call, name, _params);
        _params.Clear();
    }
}
