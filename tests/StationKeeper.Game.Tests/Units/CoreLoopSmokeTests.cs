using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UnitTests;

public sealed class CoreLoopSmokeTests
{
    [Fact]
    public void Prisoners_arrive_and_sit_on_the_bought_bench()
    {
        using var w = new CoreLoopWorld();
        Assert.True(w.Flags.Has(GameFlag.ContinueGame));
        Assert.False(w.Seats.IsBought);
        w.Game.AddCurrency(GameParamType.Soft, 100, SoftReceivedPlace.none);
        Assert.True(w.WalkTo(w.Seats.Zone!.Transform.Position, 0.3f));
        Assert.True(w.RunUntil(() => w.Seats.IsBought, 20f), $"bench not bought; soft {w.Game.Soft.Value}");
        Assert.True(w.RunUntil(() => w.Prisoners().Exists(p => p.State == UnitState.Waiting), 30f),
            "no prisoner waits: " + string.Join(",", w.Prisoners().ConvertAll(p => $"{p.Skin}:{p.State}@{p.Transform.Position}")));
        w.Harness.AssertNoErrors();
    }
}
