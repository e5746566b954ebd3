using StationKeeper.Engine.Physics;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.Content;

public sealed class ClosedRoomTests
{
    [Fact]
    public void The_cash_desks_of_rooms_not_yet_open_are_not_for_sale()
    {
        // A desk on sale behind a closed room's wall would swallow the player's money, or keep them walking into the wall.
        using var game = new GameHarness(skipTutorial: true);
        game.Step();
        var desks = game.Resolve<PointsFactory>().GetPoints().OfType<BuyPointView>().Where(p => p.RoomId != 1).ToList();
        Assert.Equal(2, desks.Count);
        foreach (var desk in desks)
        {
            Assert.False(desk.IsBought);
            Assert.False(desk.GetComponent<Collider>()!.IsActiveAndEnabled, $"{desk.Name} of room {desk.RoomId} can be paid into");
            Assert.False(desk.Transform.Find("Zone")!.GameObject.ActiveInHierarchy, $"{desk.Name} of room {desk.RoomId} shows its zone");
        }
        game.AssertNoErrors();
    }

    [Fact]
    public void The_second_cash_desk_of_room_1_goes_on_sale_only_once_the_first_cell_is_bought()
    {
        // Before there is any income, a desk taking part payments could swallow the start money for good.
        using var game = new GameHarness(skipTutorial: true);
        game.Step();
        var points = game.Resolve<PointsFactory>().GetPoints();
        var desk = points.OfType<BuyPointView>().Single(p => p.Name == "CashDesk3");
        Assert.False(desk.GameObject.ActiveInHierarchy);

        points.OfType<BasePrisonCell>().Single(c => c.Name == "CellLeft1").CompleteBuy(true);
        Assert.True(desk.GameObject.ActiveInHierarchy);
        Assert.False(desk.IsBought);
        game.AssertNoErrors();
    }
}
