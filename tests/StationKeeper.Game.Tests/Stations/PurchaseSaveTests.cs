/*
 * Pays part of a zone's price in one StationWorld, lets the autosave write it, then builds a
 * second world on the same folder and finishes the purchase there. The first world is disposed
 * before the second starts, so paid, id and soft are carried over in locals for comparison.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Tests.StationTests;

/// <summary>A purchase left half-paid by the player survives quitting and starting again, through the real save file.</summary>
public sealed class PurchaseSaveTests : IDisposable
{
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "sk-stations-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Picks the first purchase zone directly under "Stations"; both worlds must find the same one,
    /// which the later ID check confirms.
    /// </summary>
    private static BuyPointView LevelZone(StationWorld w) =>
        (BuyPointView)w.Points.GetPoints().First(p => p is BuyPointView && p.Transform.Parent?.Name == "Stations");

    [Fact]
    public void A_partly_paid_zone_keeps_its_paid_part_and_the_money_left_after_a_restart()
    {
        int paid, id;
        float soft;
        using (var first = new StationWorld(_saveDir))
        {
            first.Container.Resolve<GameFlags>().Set(GameFlag.TutorialSaveStep1, true);
            var zone = LevelZone(first);
            first.SetSoft(100f);
            first.LoadPlayer(zone.Transform.Position);
            Assert.True(first.RunUntil(() => zone.Prices[0].Current >= 20f, 5f));
            first.LoadPlayer(zone.Transform.Position + new System.Numerics.Vector3(-6f, 0f, -6f));
            // A payment wait already running when the player leaves can still end in a payment, so
            // the amounts are read only after it has settled.
            first.Run(0.5f);
            Assert.False(zone.IsSpending);
            Assert.False(zone.IsBought);
            // GetRemainingMoney returns the part already paid, not the part still owed: with 22
            // paid of 100, it gives 22 and the player keeps 78.
            paid = zone.GetRemainingMoney();
            id = zone.ID;
            soft = first.Soft;
            Assert.Equal(100f - paid, soft);
            // The autosave runs every 3 s of play.
            first.Run(3.2f);
            first.Harness.AssertNoErrors();
        }

        using var second = new StationWorld(_saveDir);
        var restored = LevelZone(second);
        Assert.Equal(id, restored.ID);
        Assert.False(restored.IsBought);
        Assert.Equal(paid, restored.GetRemainingMoney());
        Assert.Equal(soft, second.Soft);
        var target = restored.Prices[0].Target;
        Assert.Equal($"Buy{target - paid}<sprite name=Soft>", restored.Text);

        // Standing there again pays only the rest.
        second.LoadPlayer(restored.Transform.Position);
        Assert.True(second.RunUntil(() => restored.IsBought, 10f));
        Assert.Equal(soft - (target - paid), second.Soft);
        second.Harness.AssertNoErrors();
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_saveDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
