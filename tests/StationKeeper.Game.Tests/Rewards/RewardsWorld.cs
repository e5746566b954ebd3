using System.Text.Json.Nodes;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UI;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.Rewards;

/// <summary>A game on the HUD without the tutorial, on a copy of the real Resources with its balance edited.</summary>
public sealed class RewardsWorld : IDisposable
{
    private readonly string _resources;

    public RewardsWorld(Action<JsonNode>? balance = null, int seed = 1)
    {
        _resources = GameHarness.CopyResources();
        if (balance is not null) GameHarness.EditBalance(_resources, balance);
        Game = new GameHarness(resourcesDir: _resources, skipTutorial: true, seed: seed);
        Windows = Game.StartOnHud();
    }

    public GameHarness Game { get; }
    public WindowsSystem Windows { get; }
    public T Resolve<T>() where T : class => Game.Resolve<T>();
    public RewardWindow RewardWindow => Windows.GetWindow<RewardWindow>()!;
    public AdWindow AdWindow => Windows.GetWindow<AdWindow>()!;

    /// <summary>Steps until an offer of <paramref name="placement"/> shows on the HUD.</summary>
    public MainWindowOffer WaitForOffer(AdPlacement placement, float maxSeconds = 120f)
    {
        var offers = Resolve<OffersFactory>();
        Assert.True(Game.RunUntil(() => offers.TryGetOfferByPlacement(placement) is { State: MainWindowOffer.OfferState.Showing }, maxSeconds),
            $"no {placement} offer within {maxSeconds} s");
        Game.SettleWindows();
        return offers.TryGetOfferByPlacement(placement)!;
    }

    /// <summary>Clicks a button and lets the windows' animations end.</summary>
    public void Click(BaseButton button)
    {
        Game.Click(button);
        Game.SettleWindows();
    }

    /// <summary>Lets the advertisement run to its end and closes it, as a player does (the answer comes as it closes).</summary>
    public void WatchAd()
    {
        Assert.Equal(WindowState.Opened, AdWindow.State);
        Assert.True(Game.RunUntil(() => AdWindow.IsFinished, AdWindow.CountdownSeconds + 5f));
        Click(AdWindow.CloseButton!);
    }

    /// <summary>Boosts of the real balance cut to the given ones (each: placement, param type, K, duration, first delay, repeat interval).</summary>
    public static Action<JsonNode> Boosts(params (int Placement, int Param, float K, float Duration, float First, float Repeat)[] boosts) => b =>
    {
        var list = new JsonArray();
        for (var i = 0; i < boosts.Length; i++)
        {
            var x = boosts[i];
            list.Add(new JsonObject
            {
                ["Id"] = i + 1, ["Placement"] = x.Placement, ["ParamType"] = x.Param, ["K"] = x.K,
                ["Duration"] = x.Duration, ["FirstDelay"] = x.First, ["RepeatInterval"] = x.Repeat,
            });
        }
        b["Boosts"] = list;
    };

    public void Dispose()
    {
        Game.Dispose();
        GameHarness.DeleteResources(_resources);
    }
}
