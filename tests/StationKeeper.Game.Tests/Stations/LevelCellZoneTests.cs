using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>The hand-over zones of the real level's cells, which the cell hides and shows through their colliders.</summary>
public sealed class LevelCellZoneTests
{
    [Fact]
    public void Every_cell_of_level_1_keeps_its_hand_over_zone_out_of_physics_until_it_is_bought()
    {
        using var harness = new GameHarness(skipTutorial: true, seed: 1);
        harness.Step();
        var cells = harness.Resolve<PointsFactory>().GetPoints().OfType<BasePrisonCell>().ToList();
        Assert.NotEmpty(cells);
        foreach (var cell in cells)
        {
            // An inactive zone object would keep the collider out of physics even after the cell shows it.
            var zone = cell.PrisonerEnterView;
            Assert.True(zone is { GameObject.ActiveSelf: true, Collider: not null }, $"{cell.GameObject.Name}: the hand-over zone starts inactive");
            Assert.Equal(cell.IsBought, zone!.Collider!.IsRegistered);
        }

        var cell1 = cells.First(c => !c.IsBought);
        cell1.GameObject.Transform.Parent?.GameObject.SetActive(true);
        cell1.GameObject.SetActive(true);
        cell1.CompleteBuy(true);
        harness.Step();
        Assert.True(cell1.PrisonerEnterView!.Collider!.IsRegistered);
        harness.AssertNoErrors();
    }
}
