/*
 * Checks which draw commands the renderer sends to the painter, in which order and with which
 * values. Each test sets up images and labels in a UiFixture, calls f.Draw() once and filters the
 * recorded commands by kind. Sizes in the tests are canvas units, while the recorded commands are
 * in screen pixels.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using static StationKeeper.Engine.Tests.UI.UiFixture;

namespace StationKeeper.Engine.Tests.UI;

public sealed class UIRendererTests
{
    [Fact]
    public void Draws_canvases_in_order_parents_first_with_group_alpha_multiplied_down()
    {
        var f = new UiFixture();
        // Added before the other elements are created, so only its sort order can make it draw
        // last.
        var top = f.AddCanvas("Top", sortOrder: 1);
        f.Image("OnTop", Center, Vector2.Zero, new Vector2(10f, 10f), top).Color = new Color(0f, 0f, 1f);
        var window = f.Image("Window", Center, Vector2.Zero, new Vector2(400f, 300f));
        window.Color = new Color(1f, 0f, 0f, 0.8f);
        window.GameObject.AddComponent<UIGroup>().Alpha = 0.5f;
        var inner = f.Element("Inner", Center, Vector2.Zero, new Vector2(100f, 100f), window);
        inner.GameObject.AddComponent<UIGroup>().Alpha = 0.5f;
        var icon = inner.GameObject.AddComponent<UIImage>();
        icon.Color = new Color(0f, 1f, 0f);
        var label = inner.GameObject.AddComponent<UILabel>();
        label.Text = "Hi";
        var invisible = f.Image("Invisible", Center, Vector2.Zero, new Vector2(10f, 10f));
        // An alpha of zero drops the element altogether, which is why three fills are expected and
        // not four.
        invisible.GameObject.AddComponent<UIGroup>().Alpha = 0f;

        var p = f.Draw();

        var fills = p.Of(UiDrawCommandKind.FillRect);
        Assert.Equal(3, fills.Count);
        // Alpha is the image's own value times that of each group above it: 0.8 * 0.5 = 0.4 for
        // the window, and 1 * 0.5 * 0.5 = 0.25 for the inner image and its label.
        Assert.Equal(new Color(1f, 0f, 0f, 0.4f), fills[0].Color);
        Assert.Equal(new Color(0f, 1f, 0f, 0.25f), fills[1].Color);
        Assert.Equal(new Color(0f, 0f, 1f), fills[2].Color); // the higher canvas last
        var kinds = p.Commands.Select(c => c.Kind).ToList();
        Assert.True(kinds.IndexOf(UiDrawCommandKind.Text) > kinds.IndexOf(UiDrawCommandKind.FillRect)); // label over its image
        Assert.Equal(0.25f, p.Texts()[0].Color.A, 3);
    }

    [Fact]
    public void Images_draw_sprites_rounded_rects_and_fills()
    {
        var f = new UiFixture();
        var sprite = new Sprite { Name = "Res1" };
        var icon = f.Image("Icon", TopLeft, Vector2.Zero, new Vector2(200f, 100f));
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        icon.FillMethod = FillMethod.Radial;
        icon.FillAmount = 0.25f;
        var bar = f.Image("Bar", TopLeft, new Vector2(0f, -200f), new Vector2(200f, 20f));
        bar.CornerRadius = 10f;
        bar.BorderWidth = 2f;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        var timer = f.Image("Timer", TopLeft, new Vector2(0f, -300f), new Vector2(50f, 50f));
        timer.FillMethod = FillMethod.Radial;
        timer.FillAmount = 0.75f;
        var empty = f.Image("Empty", TopLeft, new Vector2(0f, -400f), new Vector2(50f, 50f));
        empty.FillMethod = FillMethod.Vertical;
        empty.FillAmount = 0f;

        var p = f.Draw();

        var s = Assert.Single(p.Of(UiDrawCommandKind.Sprite));
        Assert.Same(sprite, s.Sprite);
        // The sprite comes out square, so keeping its aspect in a 200 x 100 box gives 100 x 100,
        // centred with 50 free on each side.
        Assert.Equal(new ScreenRect(50f, 0f, 100f, 100f), s.Rect);
        // A radial fill leaves the sprite's rectangle whole and hands the amount to the painter.
        Assert.Equal((0.25f, FillMethod.Radial), (s.FillAmount, s.FillMethod));
        var fill = Assert.Single(p.Of(UiDrawCommandKind.FillRect));
        // A horizontal fill instead cuts the rectangle: 200 * 0.5 = 100 wide, with corner radius
        // and border unchanged. Being the only plain fill, it also shows that the empty image sent
        // no command.
        Assert.Equal(new ScreenRect(0f, 200f, 100f, 20f), fill.Rect);
        Assert.Equal((10f, 2f), (fill.CornerRadius, fill.BorderWidth));
        // Without a sprite, a radial fill has a command kind of its own.
        Assert.Equal(0.75f, Assert.Single(p.Of(UiDrawCommandKind.FillRadial)).FillAmount);
    }

    [Fact]
    public void Rounded_corners_and_fonts_scale_with_the_canvas()
    {
        // Half of 1920 x 1080 gives scale 0.5, so the radius of 20 is drawn as 10 and the font
        // size of 40 as 20.
        var f = new UiFixture(960f, 540f);
        var panel = f.Image("Panel", Center, Vector2.Zero, new Vector2(400f, 300f));
        panel.CornerRadius = 20f;
        var label = panel.GameObject.AddComponent<UILabel>();
        label.FontSize = 40f;
        label.Text = "x";

        var p = f.Draw();

        Assert.Equal(10f, p.Of(UiDrawCommandKind.FillRect)[0].CornerRadius, 3);
        Assert.Equal(20f, p.Texts()[0].FontSize, 3);
    }
}
