/*
 * Reads a window from template text, instantiates it in a fixture world and checks layout,
 * drawing, references and clicking in one pass. The template brings its own canvas, which lives
 * beside the one the fixture creates. Draw runs before the rectangles are read, because it
 * performs the layout they depend on.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.UI;

namespace StationKeeper.Engine.Tests.UI;

/// <summary>Windows are designer data: a UI hierarchy described in a template file comes to life and works.</summary>
public sealed class UITemplateTests
{
    /// <summary>
    /// The children's zero widths are filled in by the layout group: 600 less 20 of padding on each
    /// side leaves 560. TargetGraphic names an object by its path below the root, then the
    /// component type after the colon.
    /// </summary>
    private const string WINDOW = """
    {
      "name": "Canvas",
      "components": [ { "type": "UICanvas" }, { "type": "UIRect" } ],
      "children": [
        {
          "name": "Window",
          "components": [
            { "type": "UIRect", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "SizeDelta": [600, 400] },
            { "type": "UIImage", "Color": "#203040", "CornerRadius": 16 },
            { "type": "UIGroup", "_alpha": 0.5 },
            { "type": "UIVerticalLayoutGroup", "Spacing": 10, "Padding": { "Left": 20, "Right": 20, "Top": 20, "Bottom": 20 },
              "ControlChildWidth": true, "ChildForceExpandWidth": true },
            { "type": "UIScaleAnimation", "DurationShow": 0.2, "ShowStartScale": 0.6 }
          ],
          "children": [
            { "name": "Title", "components": [
                { "type": "UIRect", "SizeDelta": [0, 60] },
                { "type": "UILabel", "_text": "<color=#FFD700>UPGRADES</color>", "FontSize": 40, "Alignment": "MiddleCenter" } ] },
            { "name": "Buy", "components": [
                { "type": "UIRect", "SizeDelta": [0, 80] },
                { "type": "UIImage" },
                { "type": "UIButton", "TargetGraphic": "@Window/Buy:UIImage", "ClickSound": "buy" } ] }
          ]
        }
      ]
    }
    """;

    [Fact]
    public void A_window_described_in_data_lays_out_draws_and_clicks()
    {
        var template = new TemplateReader(new ComponentTypeRegistry()).Read(WINDOW, "Window.json");
        var f = new UiFixture(1280f, 720f);
        var root = f.World.Instantiate(template);
        var canvas = root.GetComponent<UICanvas>()!;
        // The fixture's own canvas covers the same screen, so the order is set explicitly to tell
        // the two apart.
        canvas.SortOrder = 10;
        var buy = root.GetComponentInChildren<UIButton>()!;
        var clicks = 0;
        buy.OnClick += () => clicks++;

        var p = f.Draw();

        // Expected values are in canvas units times the scale, so they hold at this 1280×720
        // screen without fixing the factor here.
        var s = canvas.ScaleFactor;
        var r = buy.Rect.ScreenRect;
        // The window is centred on (640, 360). The button's left edge is 300 − 20 = 280 units left
        // of that, and its top is 200 − 20 − 60 − 10 = 110 units above it.
        Assert.Equal(640f - 280f * s, r.X, 3);
        Assert.Equal(360f - 110f * s, r.Y, 3);
        Assert.Equal(560f * s, r.Width, 3);
        Assert.Equal(80f * s, r.Height, 3);
        var title = p.Texts()[0];
        Assert.Equal("UPGRADES", title.Text);
        Assert.Equal(0xD7 / 255f, title.Color.G, 3);
        Assert.Equal(0.5f, title.Color.A, 3); // the window group's alpha
        Assert.True(f.Ui.Click(buy));
        Assert.Equal(1, clicks);
        Assert.Equal("buy", buy.ClickSound);
        Assert.Same(buy.GameObject.GetComponent<UIImage>(), buy.ResolveTargetGraphic());
        // The show animation's start scale of 0.6 must not stick to a window that was merely
        // instantiated.
        Assert.Equal(new Vector2(1f), root.GetComponentInChildren<UIScaleAnimation>()!.Rect.LocalScale);
    }
}
