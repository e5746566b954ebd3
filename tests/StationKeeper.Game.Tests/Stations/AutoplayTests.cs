using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.StationTests;

public sealed class AutoplayTests
{
    [Fact]
    public void From_a_new_game_the_bot_buys_a_purchase_zone_through_the_joystick()
    {
        using var harness = new GameHarness(skipTutorial: true, seed: 3);
        var bot = Autoplay.Start(harness.Session.Container);
        var points = harness.Resolve<PointsFactory>();
        var purchases = 0;
        var spent = 0f;
        points.OnPointPurchased += _ => purchases++;
        points.OnPointPaid += (_, amount) => spent += amount;
        for (var i = 0; i < 60 * 120 && purchases == 0; i++) harness.Step();

        Assert.True(purchases >= 1, "nothing was bought");
        Assert.True(spent > 0f);
        Assert.Contains(points.GetPoints(), p => p is BuyPointView { IsBought: true });
        harness.AssertNoErrors();
        Assert.NotNull(bot);
    }
}
