/*
 * Builds small interfaces with the UIBuild helpers inside a UiFixture and checks them from the
 * outside. The bubble test pins an icon and count to a world object through a fixed camera, then
 * reads positions and draw commands once f.Draw() has laid them out. The button test asks the
 * event system which buttons can be pressed, then checks the bar's drawn widths.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Tests.UI;

public sealed class UIBuildTests
{
    private sealed class FixedCamera : IWorldToScreen
    {
        /// <summary>
        /// World y grows upwards and screen y downwards, hence the minus; one world unit is 100
        /// pixels from the origin at (500, 500).
        /// </summary>
        public Vector2? WorldToScreen(Vector3 world) => new Vector2(500f + world.X * 100f, 500f - world.Y * 100f);
    }

    [Fact]
    public void A_world_bubble_shows_its_icon_and_count_over_its_target()
    {
        var f = new UiFixture();
        f.Ui.Camera = new FixedCamera();
        var world = f.AddCanvas("WorldCanvas", sortOrder: -1);
        world.ReceivesPointer = false;
        var unit = GameObject.Create(f.World, "Unit");
        unit.Transform.Position = new Vector3(1f, 2f, 0f);
        var icon = new Sprite { Name = "Res1" };
        var count = UIBuild.Bubble(world.Transform, "Bubble", icon, "0/3", new Vector2(120f, 50f), Color.White);
        // The offset is added in world space: (1, 2) plus (0, 0.5) gives (1, 2.5), which the
        // camera maps to 500 + 100 = 600 and 500 - 250 = 250.
        UIBuild.AnchorToWorld(UIRect.Of(count.Transform.Parent!.GameObject), unit.Transform, new Vector3(0f, 0.5f, 0f));

        var p = f.Draw();

        var bubble = count.Transform.Parent!.GameObject.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(600f, 250f), bubble.ScreenRect.Center);
        var sprite = Assert.Single(p.Of(UiDrawCommandKind.Sprite));
        Assert.Same(icon, sprite.Sprite);
        Assert.Equal("0/3", p.AllText());
        Assert.True(sprite.Rect.Right <= p.Texts()[0].Rect.X + 0.01f); // icon left of the count
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(600f, 250f))); // world pieces never block the joystick
    }

    [Fact]
    public void Bots_see_only_the_buttons_a_player_could_press()
    {
        var f = new UiFixture();
        var play = UIBuild.Button(f.Canvas.Transform, "Play", "PLAY", new Vector2(0f, -200f), new Vector2(300f, 100f), Color.White);
        var off = UIBuild.Button(f.Canvas.Transform, "Off", "OFF", new Vector2(0f, 0f), new Vector2(300f, 100f), Color.White);
        off.Interactable = false;
        var hidden = UIBuild.Button(f.Canvas.Transform, "Hidden", "X", new Vector2(400f, 0f), new Vector2(100f, 100f), Color.White);
        // Created after Hidden and larger than it, so it is drawn on top and takes the press that
        // Hidden would get.
        UIBuild.Panel(f.Canvas.Transform, "Cover", new Vector2(400f, 0f), new Vector2(200f, 200f), Color.Black);
        var bar = UIBuild.ProgressBar(f.Canvas.Transform, "Bar", new Vector2(0f, 300f), new Vector2(400f, 40f), Color.Black, Color.White);
        bar.FillAmount = 0.5f;

        var list = new List<UIButton>();
        f.Ui.CollectPressableButtons(list);

        Assert.Equal([play], list);
        Assert.NotNull(hidden);
        Assert.True(f.Ui.Click(play));
        Assert.Equal("PLAY", play.GetComponentInChildren<UILabel>()!.Text);
        // Height 40 singles out the bar, since the buttons are 100 high and the cover 200. The
        // back is 400 wide and the fill 400 * 0.5 = 200.
        var fills = f.Draw().Of(UiDrawCommandKind.FillRect).FindAll(c => c.Rect.Height == 40f);
        Assert.Equal([400f, 200f], fills.ConvertAll(c => c.Rect.Width));
    }
}
