/*
 * Follows a station that shows one object before its purchase and another after it. The station is
 * read from a JSON template, placed under the level and registered, which sets up its objects and
 * its price label. The player is then put in its zone, first with the stick slightly tilted and
 * then at rest, and only the second may pay.
 */
using System.Numerics;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Tests.StationTests;

namespace StationKeeper.Game.Tests.Stations;

/// <summary>A bought-object view: its "before" object until the player standing still in its zone has paid it, then its bought object.</summary>
public sealed class NewAreaViewTests
{
    /// <summary>
    /// The station carries its own configuration with a price of 40, and names beginning with @
    /// refer to its child objects. PreBuy starts inactive and Body active, the reverse of what the
    /// test expects after registration, so the view itself must have switched both.
    /// </summary>
    private const string TEMPLATE = """
        { "name": "Showroom",
          "components": [ {"type": "NewAreaView", "_type": 2, "_overrideConfig": true,
            "_localConfig": {"Type": 2, "Prices": [{"Level": 0, "Prices": [{"ParamType": 1, "BaseValue": 40.0}]}], "Levels": [{"Level": 1, "Params": []}]},
            "_interactive": "@Zone:InteractiveView", "_pointStorageView": "@Storage:PointStorageView", "_body": "@Body", "_preBuy": "@PreBuy"} ],
          "children": [
            { "name": "Zone", "components": [ {"type": "BoxCollider", "_isTrigger": true, "_size": [2, 2, 2], "_center": [0, 1, 0]}, {"type": "InteractiveView"} ] },
            { "name": "Body" },
            { "name": "PreBuy", "active": false },
            { "name": "Storage", "components": [ {"type": "PointStorageView"} ] } ] }
        """;

    [Fact]
    public void Standing_still_in_its_zone_pays_it_and_swaps_its_before_object_for_the_bought_one()
    {
        using var w = new StationWorld();
        // The copy must be in the level and injected before RegisterStations runs, or it would not
        // be found and set up with the others.
        var copy = w.World.Instantiate(w.Reader.Read(TEMPLATE, "test template"), w.Level.Transform, false, w.Container.Inject);
        copy.Transform.LocalPosition = new Vector3(-5f, 0f, 5f);
        w.RegisterStations();
        var view = copy.GetComponent<NewAreaView>()!;
        Assert.True(view.PreBuy!.ActiveSelf);
        Assert.False(view.Body!.ActiveSelf);
        Assert.Equal("Buy40<sprite name=Soft>", view.Text);
        w.SetSoft(40f);

        // Walking through pays nothing; standing still does.
        w.LoadPlayer(view.Zone!.Transform.Position);
        // A tilt of 0.01 hardly moves the player but counts as moving, so he remains in the zone
        // and still pays nothing.
        w.Input.SetVirtualStick(new Vector2(0.01f, 0f));
        w.Run(0.3f);
        Assert.Equal(40f, w.Soft);
        w.Input.ClearVirtualStick();
        Assert.True(w.RunUntil(() => view.IsBought, 10f), $"not bought; {view.Text}");

        // The player had exactly the price, 40, so the purchase leaves zero.
        Assert.Equal(0f, w.Soft);
        Assert.True(view.Body.ActiveSelf);
        Assert.False(view.PreBuy.ActiveSelf);
        // The zone is switched off with the purchase, so there is nothing left to step into and
        // pay.
        Assert.False(view.Zone.GameObject.ActiveSelf);
        w.Harness.AssertNoErrors();
    }
}
