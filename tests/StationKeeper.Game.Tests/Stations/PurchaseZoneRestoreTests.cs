/*
 * Builds two purchase zones from JSON templates, restores both as bought and reads the analytics
 * log to see which purchases were reported. The zones differ only in the number of their register,
 * so the log shows whether the label comes from the element and whether an element numbered -1 is
 * left out.
 */
using System.Numerics;
using System.Text.Json;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.StationTests;

namespace StationKeeper.Game.Tests.Stations;

/// <summary>A purchase zone restored from the save still reports the purchase of its first element to analytics.</summary>
public sealed class PurchaseZoneRestoreTests
{
    /// <summary>
    /// The zone carries 9 and 50 while its register carries 4 and pointId, so a label of 4_7 cannot
    /// be confused with the zone's own 9_50. With two dollar signs, single braces stay JSON and
    /// only the doubled ones are filled in.
    /// </summary>
    private static string Zone(int pointId) => $$"""
        { "name": "Desk{{pointId}}",
          "components": [ {"type": "BuyPointView", "_type": 22, "RoomId": 9, "PointId": 50} ],
          "children": [ { "name": "Register", "components": [ {"type": "CashRegisterPoint", "_type": 21, "RoomId": 4, "PointId": {{pointId}}, "_placeId": 7} ] } ] }
        """;

    [Fact]
    public void A_restored_zone_reports_BuyPoint_for_its_first_element_and_a_zone_whose_element_has_no_number_reports_nothing()
    {
        using var w = new StationWorld();
        var numbered = w.World.Instantiate(w.Reader.Read(Zone(7), "test template"), w.Level.Transform, false, w.Container.Inject);
        var unnumbered = w.World.Instantiate(w.Reader.Read(Zone(-1), "test template"), w.Level.Transform, false, w.Container.Inject);
        numbered.Transform.LocalPosition = new Vector3(-6f, 0f, 6f);
        unnumbered.Transform.LocalPosition = new Vector3(6f, 0f, 6f);
        w.RegisterStations();

        // What the save does for a station it finds bought.
        foreach (var zone in new[] { numbered, unnumbered })
        {
            var station = zone.GetComponent<BuyPointView>()!;
            // The record repeats the station's own region, id and type and changes only its bought
            // state and level, so no payment takes place.
            station.LoadSave(new PointData { Region = station.Region, Id = station.ID, Level = 1, IsBought = true, Type = station.Type });
            Assert.True(station.IsBought);
        }
        w.Frame();

        // The log holds one JSON object per line, so each line is parsed by itself before the
        // buy_point events are picked out.
        var points = File.ReadAllLines(Path.Combine(w.Harness.SaveDir, AnalyticsLogFile.FILE_NAME))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("name").GetString() == "buy_point")
            .Select(r => r.GetProperty("params").GetProperty("point").GetString())
            .ToList();
        Assert.Contains("4_7", points);
        Assert.DoesNotContain("4_-1", points);
        Assert.DoesNotContain("9_50", points);
        w.Harness.AssertNoErrors();
    }
}
