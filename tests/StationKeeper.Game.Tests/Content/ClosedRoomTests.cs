using StationKeeper.Engine.Physics;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.Content;

public sealed class ClosedRoomTests
{
    [Fact]
    public void The_cash_desks_of_rooms_not_yet_open_are_not_for_sale()
    {
        // A desk on sale behind a closed room's wall would swallow the player's money, or keep them walking into the wall.
        using var game = new GameHarness();
        game.Step();
        var desks = game.Resolve<PointsFactory>().GetPoints().OfType<BuyPointView>().Where(p => p.RoomId != 1).ToList();
        Assert.Equal(2, desks.Count);
        foreach (var desk in desks)
        {
            Assert.False(desk.IsBought);
            Assert.False(desk.GetComponent<Collider>()!.IsActiveAndEnabled, $"{desk.Name} of room {desk.RoomId} can be paid into");
            Assert.False(desk.Transform.Find("Zone")!.GameObject.ActiveSelf, $"{desk.Name} of room {desk.RoomId} shows its zone");
        }
        game.AssertNoErrors();
    }
}
