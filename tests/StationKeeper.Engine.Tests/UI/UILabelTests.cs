/*
 * Covers label text from tag parsing to drawn output. The parser tests turn text into runs and
 * compare a readable form of them, and the layout tests draw a label and check the position, font
 * size and colour of each text piece or sprite. Expected positions rest on the fixture's text
 * measure, where a character is half the font size wide and a line is as high as the font size.
 * The last two tests count allocated bytes, so they warm everything up before they start
 * measuring.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using static StationKeeper.Engine.Tests.UI.UiFixture;

namespace StationKeeper.Engine.Tests.UI;

public sealed class UILabelTests
{
    private sealed class Sprites : IUiSpriteSource
    {
        public readonly Sprite Soft = new() { Name = "Soft" };
        /// <summary>
        /// Matches the exact name and returns null for others, which is how the test with an
        /// unknown sprite gets its gap.
        /// </summary>
        public Sprite? GetSprite(string name) => name == "Soft" ? Soft : null;
    }

    /// <summary>
    /// Writes the parsed runs as one line so a test can compare them in a single assertion. Text
    /// runs hold only a start and length into the source, so the characters are cut out again here:
    /// in "12&lt;sprite name=Res1&gt;" the first run is 0 and 2, giving '12'. A colour is added
    /// after @ only when the run has one.
    /// </summary>
    private static string Describe(string text)
    {
        var runs = new List<TextRun>();
        TextTagParser.Parse(text, runs, new List<Color>());
        var parts = new List<string>();
        foreach (var r in runs)
            parts.Add(r.Kind == TextRunKind.Sprite
                ? $"sprite:{r.SpriteName}{(r.HasColor ? "@" + r.Color.ToHex() : "")}"
                : $"'{text.Substring(r.Start, r.Length)}'{(r.HasColor ? "@" + r.Color.ToHex() : "")}");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// The cases fix the accepted forms: quotes and spaces around the value are optional, and tag
    /// names ignore case. Colours nest, so closing the inner one brings the outer one back, and an
    /// unclosed colour lasts to the end of the text.
    /// </summary>
    [Theory]
    [InlineData("12<sprite name=Res1>", "'12' sprite:Res1")]
    [InlineData("<sprite name=\"Soft\"> x", "sprite:Soft ' x'")]
    [InlineData("<SPRITE name = Soft>", "sprite:Soft")]
    [InlineData("a<color=#FF0000>red</color>b", "'a' 'red'@#FF0000 'b'")]
    [InlineData("<color=#FF0000>r<color=\"#00FF0080\">g</color>r</color>", "'r'@#FF0000 'g'@#00FF0080 'r'@#FF0000")]
    [InlineData("<color=#00FF00><sprite name=Soft></color>", "sprite:Soft@#00FF00")]
    [InlineData("<color=#FF0000>unclosed", "'unclosed'@#FF0000")]
    public void Tags_become_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// Each input must come back as a single uncoloured run that spans the whole text. A tag that
    /// is rejected must therefore not split the text, drop characters or leave a colour switched
    /// on.
    /// </summary>
    [Theory]
    [InlineData("a < b")]
    [InlineData("<b>bold</b>")]
    [InlineData("<color=red>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("x</color>")]
    [InlineData("<sprite name=>")]
    [InlineData("<sprite=Soft>")]
    [InlineData("<sprite name=a b>")]
    [InlineData("<color=#FF0000")]
    public void Malformed_tags_are_shown_as_text(string text) => Assert.Equal($"'{text}'", Describe(text));

    [Fact]
    public void Label_draws_colour_runs_and_inline_sprites_in_reading_order()
    {
        var f = new UiFixture();
        var sprites = new Sprites();
        f.Ui.SpriteSource = sprites;
        var r = f.Element("Label", TopLeft, Vector2.Zero, new Vector2(1000f, 100f));
        var label = r.GameObject.AddComponent<UILabel>();
        label.FontSize = 20f;
        label.Alignment = UIAlignment.UpperLeft;
        label.Color = new Color(1f, 1f, 1f, 0.5f);
        // At font size 20 a character is 10 wide and a sprite 20. So "+" covers 0 to 10, "25" 10
        // to 30, the Soft sprite 30 to 50, the space 50 to 60, and the missing sprite starts at
        // 60.
        label.Text = "+<color=#FF0000>25</color><sprite name=Soft> <sprite name=Missing>";

        var p = f.Draw();

        var texts = p.Texts();
        Assert.Equal(["+", "25", " "], texts.ConvertAll(t => t.Text!));
        // The tag replaces the label's colour but is still multiplied by its alpha: opaque red
        // becomes red at 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), texts[1].Color);
        Assert.Equal(10f, texts[1].Rect.X, 2); // after "+" at half the font size per character
        var drawnSprites = p.Of(UiDrawCommandKind.Sprite);
        Assert.Single(drawnSprites); // the unknown sprite keeps its place but draws nothing
        Assert.Same(sprites.Soft, drawnSprites[0].Sprite);
        Assert.Equal(new ScreenRect(30f, 0f, 20f, 20f), drawnSprites[0].Rect);
        // Display text names sprites in brackets, including the one that could not be found.
        Assert.Equal("+25[Soft] [Missing]", label.GetDisplayText());
    }

    [Fact]
    public void Wrapping_breaks_lines_at_spaces_and_aligns_each_line()
    {
        var f = new UiFixture();
        var r = f.Element("Label", TopLeft, Vector2.Zero, new Vector2(100f, 200f));
        var label = r.GameObject.AddComponent<UILabel>();
        label.FontSize = 10f; // 5 units per character
        label.Wrap = true;
        label.Alignment = UIAlignment.UpperCenter;
        label.Text = "aaaa bbbb cccc dddddddddddddddddddddddd";

        var texts = f.Draw().Texts();

        // "aaaa bbbb cccc " is 75 wide: the three short words share a line, the long word is cut at 100.
        Assert.Equal("aaaa bbbb cccc ", texts[0].Text);
        // The 14 visible characters are 14 * 5 = 70 wide, so the line starts at 50 - 35 = 15.
        Assert.Equal(50f - 70f / 2f, texts[0].Rect.X, 2); // centred on its visible width (trailing space left out)
        // The long word has 24 characters, 120 wide, and has no space to break at; 20 of them fill
        // the width of 100 and 4 go to the next line.
        Assert.Equal("dddddddddddddddddddd", texts[1].Text);
        Assert.Equal(10f, texts[1].Rect.Y, 2);
        Assert.Equal("dddd", texts[2].Text);
        Assert.Equal(20f, texts[2].Rect.Y, 2);
    }

    [Fact]
    public void Explicit_line_breaks_and_vertical_alignment()
    {
        var f = new UiFixture();
        var r = f.Element("Label", TopLeft, Vector2.Zero, new Vector2(200f, 100f));
        var label = r.GameObject.AddComponent<UILabel>();
        label.FontSize = 10f;
        label.Alignment = UIAlignment.LowerRight;
        label.Text = "ab\ncdef";

        var texts = f.Draw().Texts();

        // Each line is aligned on its own: "ab" is 10 wide and starts at 190, "cdef" is 20 wide
        // and starts at 180. The two lines form a block 20 high that rests on the bottom edge, so
        // they start at 80 and 90.
        Assert.Equal(200f - 10f, texts[0].Rect.X, 2);
        Assert.Equal(100f - 20f, texts[0].Rect.Y, 2);
        Assert.Equal(200f - 20f, texts[1].Rect.X, 2);
        Assert.Equal(100f - 10f, texts[1].Rect.Y, 2);
    }

    [Fact]
    public void Auto_size_takes_the_largest_font_that_fits_and_scales_with_the_canvas()
    {
        var f = new UiFixture(960f, 540f); // scale 0.5
        var r = f.Element("Label", TopLeft, Vector2.Zero, new Vector2(200f, 100f));
        var label = r.GameObject.AddComponent<UILabel>();
        label.AutoSize = true;
        label.FontSizeMin = 10f;
        label.FontSizeMax = 80f;
        label.Text = "0123456789"; // fits 200 units wide at 40

        f.Draw();
        // Ten characters at half the font size give 5 * size = 200, so size 40. The range allows a
        // result slightly below that, but hardly any above, since a larger font would not fit.
        Assert.InRange(label.DrawnFontSize, 19.5f, 20.01f); // 40 units at half scale

        label.Text = "0";
        f.Draw();
        Assert.Equal(40f, label.DrawnFontSize, 2); // capped by the maximum (80 units) and the height (100 units)
    }

    [Fact]
    public void A_text_set_from_characters_is_drawn_laid_out_again_and_read_back_like_a_string()
    {
        var f = new UiFixture();
        f.Ui.SpriteSource = new Sprites();
        var r = f.Element("Label", TopLeft, Vector2.Zero, new Vector2(1000f, 100f));
        var label = r.GameObject.AddComponent<UILabel>();
        label.FontSize = 20f;
        label.Alignment = UIAlignment.UpperLeft;
        Span<char> buffer = stackalloc char[64];
        // The first text holds a sprite, so a layout left over from it would show up as a sprite
        // command after the next SetText.
        label.SetText("12<sprite name=Soft>".AsSpan());
        f.Draw();

        // The same buffer holds the next value: the label must notice and lay the new text out.
        "+ 1.25K".AsSpan().CopyTo(buffer);
        label.SetText(buffer[..7]);
        var p = f.Draw();
        Assert.Equal(["+ 1.25K"], p.Texts().ConvertAll(t => t.Text!));
        Assert.Empty(p.Of(UiDrawCommandKind.Sprite));
        Assert.Equal("+ 1.25K", label.Text);

        // A string set afterwards wins, and characters equal to the shown text change nothing.
        label.Text = "<sprite name=Soft>";
        Assert.Single(f.Draw().Of(UiDrawCommandKind.Sprite));
        label.SetText("<sprite name=Soft>".AsSpan());
        Assert.Equal("[Soft]", label.GetDisplayText());

        // Values shown for the first time cost nothing once the buffer is as long as they are.
        label.SetText("0000000000".AsSpan());
        f.Renderer.Draw(new NullUiPainter());
        // Painter and text buffer exist before the counter is read, and TryFormat writes the
        // digits into the buffer without making a string.
        var painter = new NullUiPainter();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            (1_000_000 + i * 7919).TryFormat(buffer, out var n);
            label.SetText(buffer[..n]);
            f.Renderer.Draw(painter);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Compared after the measurement, because ToString allocates.
        Assert.Equal((1_000_000 + 99 * 7919).ToString(), label.Text);
    }

    /// <summary>
    /// Puts many kinds of element on screen at once, so that an allocation per frame in layout,
    /// drawing, hit testing or world tracking makes the test fail.
    /// </summary>
    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var f = new UiFixture();
        f.Ui.SpriteSource = new Sprites();
        var panel = f.Image("Panel", Center, Vector2.Zero, new Vector2(600f, 400f));
        panel.CornerRadius = 12f;
        var button = f.Button("Button", Center, Vector2.Zero, new Vector2(200f, 80f), panel);
        var r = f.Element("Text", Center, Vector2.Zero, new Vector2(200f, 80f), button);
        var label = r.GameObject.AddComponent<UILabel>();
        label.Wrap = true;
        label.Text = "Collect <color=#FFD700>1.2K</color> <sprite name=Soft> now";
        var scroll = f.Element("Scroll", TopLeft, Vector2.Zero, new Vector2(300f, 300f)).GameObject.AddComponent<UIScrollView>();
        var content = f.Element("Content", TopLeft, Vector2.Zero, new Vector2(300f, 900f), scroll);
        scroll.Content = content;
        // Laid-out rows sized to their text, and a bubble that follows a moving object on screen.
        content.GameObject.AddComponent<UIVerticalLayoutGroup>().Spacing = 4f;
        for (var i = 0; i < 3; i++)
        {
            var row = f.Element("Row" + i, TopLeft, Vector2.Zero, new Vector2(280f, 40f), content);
            row.GameObject.AddComponent<UIHorizontalLayoutGroup>().ControlChildWidth = true;
            var cell = f.Element("Cell", TopLeft, Vector2.Zero, new Vector2(10f, 40f), row);
            cell.GameObject.AddComponent<UILabel>().Text = "<sprite name=Soft> x" + i;
            cell.GameObject.AddComponent<UIContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        }
        f.Ui.Camera = new MovingCamera();
        var unit = GameObject.Create(f.World, "Unit");
        var bubble = UIBuild.Bubble(f.Canvas.Transform, "Bubble", new Sprite { Name = "Soft" }, "3/4", new Vector2(120f, 50f), Color.White);
        UIBuild.AnchorToWorld(UIRect.Of(bubble.Transform.Parent!.GameObject), unit.Transform, new Vector3(0f, 0.5f, 0f));
        var painter = new NullUiPainter();
        // The first frames may allocate while lists grow and texts are laid out, so they run
        // before the counter is read.
        for (var i = 0; i < 3; i++)
        {
            f.Renderer.Draw(painter);
            f.Ui.PointerMove(new Vector2(960f, 540f));
            f.World.Frame(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            f.Renderer.Draw(painter);
            // x goes from 960 to 979, which stays within the button's 860 to 1060, so the hover
            // state does not change.
            f.Ui.PointerMove(new Vector2(960f + i, 540f));
            f.Ui.IsPointerOverUi(new Vector2(10f, 10f));
            // Each step moves the bubble by 0.1 * 100 = 10 pixels, so its position has to be
            // worked out anew in each measured frame.
            unit.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            f.World.Frame(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class MovingCamera : IWorldToScreen
    {
        /// <summary>
        /// The mapping itself is fixed; movement on screen comes from the unit. The nullable vector
        /// is a value type, so returning it allocates nothing.
        /// </summary>
        public Vector2? WorldToScreen(Vector3 world) => new Vector2(500f + world.X * 100f, 500f - world.Y * 100f);
    }
}
