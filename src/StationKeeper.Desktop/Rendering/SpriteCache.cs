/*
 * Turns sprite descriptions into square GPU textures, drawing each on first request and serving it
 * from a dictionary afterwards. A lookup by name tries the dictionary, then the resolver, then
 * falls back to a shared placeholder; a lookup by description skips the resolver. On a miss, Draw
 * sets up an off-screen target, Paint picks the shape's drawing code, and the result is read back,
 * flipped and uploaded as the texture that is kept. The cache owns those textures until Dispose,
 * and drawing and disposal both need the window's graphics context to be alive.
 */
using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Content;
using EngineColor = StationKeeper.Engine.Scene.Color;
using RlColor = Raylib_cs.Color;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Pictures of the game's procedural sprites: each is drawn once by its shape into a texture and kept
/// by name. An unknown name gets a loud magenta and black placeholder.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    public const int SIZE = 128;
    /// <summary>
    /// The leading NUL character keeps this key apart from ordinary sprite names in the same
    /// dictionary.
    /// </summary>
    private const string PLACEHOLDER = "\u0000placeholder";

    /// <summary>
    /// Keyed by name alone, case-sensitively: a second sprite with a name already drawn gets the
    /// first one's picture, even if its shape or colours differ.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Borrowed for drawing glyphs; Dispose leaves it alone.
    /// </summary>
    private readonly FontLibrary _fonts;
    /// <summary>
    /// Scratch space for DrawStar, reused between calls; a star fills 12 of the 16 slots.
    /// </summary>
    private readonly Vector2[] _points = new Vector2[16];

    public SpriteCache(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Finds sprite descriptions by name (the game's resources); may be null.</summary>
    public Func<string, Sprite?>? Resolver { get; set; }

    /// <summary>
    /// Includes the placeholder once it has been drawn.
    /// </summary>
    public int Count => _textures.Count;

    /// <summary>
    /// The texture of the sprite named <paramref name="name"/>. Must not be called inside 3D drawing
    /// (it may draw into a texture).
    /// </summary>
    public Texture2D Get(string name)
    {
        // A hit never reaches the resolver. A name that resolves to nothing is not stored under
        // that name, so it is asked for again on the next call and can still gain its real picture
        // later.
        if (_textures.TryGetValue(name, out var tex)) return tex;
        var sprite = Resolver?.Invoke(name);
        return sprite is null ? Placeholder() : Get(sprite);
    }

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Name, out var tex)) return tex;
        tex = Draw(sprite);
        // Stored under the sprite's own name; if a resolver returns a sprite named differently
        // from the request, later requests go through the resolver again but do not redraw.
        _textures[sprite.Name] = tex;
        return tex;
    }

    public bool Contains(string name) => _textures.ContainsKey(name);

    private Texture2D Placeholder()
    {
        if (_textures.TryGetValue(PLACEHOLDER, out var tex)) return tex;
        tex = Draw(new Sprite { Name = PLACEHOLDER, Shape = SpriteShape.Placeholder });
        _textures[PLACEHOLDER] = tex;
        return tex;
    }

    private Texture2D Draw(Sprite sprite)
    {
        var target = Raylib.LoadRenderTexture(SIZE, SIZE);
        Raylib.BeginTextureMode(target);
        // Fully transparent, so whatever the shape leaves uncovered stays see-through.
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // The shapes wind their triangles both ways: DrawStar's run clockwise on screen, the gem's
        // counter-clockwise. With culling on, one kind would vanish.
        Rlgl.DisableBackfaceCulling();
        Paint(sprite);
        // Raylib queues shapes, so the queue is flushed while culling is still off and the target
        // still bound; otherwise the shapes would be drawn under the restored state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();

        // Render textures come out upside down; keep an upright copy so 3D faces and UI agree.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // Mipmaps made from the image rather than by the graphics driver, whose first mipmapped texture of a
        // format costs a tenth of a second.
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        // Trilinear filtering blends between mipmap levels, so it relies on those generated above.
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>
    /// Coordinates are pixels with y pointing down and mostly written out for a 128-pixel canvas,
    /// so changing SIZE alone would not rescale them. Cases that end in break get the sprite's
    /// glyph on top; those that return do not.
    /// </summary>
    private void Paint(Sprite s)
    {
        var main = RenderMath.ToRl(s.Color);
        var accent = RenderMath.ToRl(s.AccentColor);
        var dark = RenderMath.ToRl(Shade(s.Color, 0.7f));
        var light = RenderMath.ToRl(Shade(s.Color, 1.25f));
        var c = new Vector2(SIZE / 2f, SIZE / 2f);
        var glyph = s.Glyph;
        switch (s.Shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawCircleV(c, 58f, dark);
                Raylib.DrawCircleV(c - new Vector2(0f, 3f), 55f, main);
                Raylib.DrawRing(c - new Vector2(0f, 3f), 40f, 46f, 0f, 360f, 40, dark);
                break;
            case SpriteShape.RoundedSquare:
                // A crate: lid, body and a band.
                Raylib.DrawRectangleRounded(new Rectangle(10, 14, 108, 104), 0.22f, 8, dark);
                Raylib.DrawRectangleRounded(new Rectangle(10, 10, 108, 100), 0.22f, 8, main);
                Raylib.DrawRectangleRec(new Rectangle(10, 42, 108, 8), dark);
                Raylib.DrawRectangleRounded(new Rectangle(18, 16, 92, 20), 0.4f, 6, light);
                break;
            case SpriteShape.Diamond:
                DrawGem(main, dark, light);
                break;
            case SpriteShape.Bill:
                Raylib.DrawRectangleRounded(new Rectangle(4, 30, 120, 70), 0.15f, 6, dark);
                Raylib.DrawRectangleRounded(new Rectangle(4, 26, 120, 70), 0.15f, 6, main);
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(12, 33, 104, 56), 0.15f, 6, 4f, dark);
                Raylib.DrawCircleV(new Vector2(64f, 61f), 22f, light);
                // The note always carries a sign, smaller and centred on its own disc at y = 61,
                // so this case returns before the general glyph is added.
                if (glyph.Length == 0) glyph = "$";
                DrawGlyph(glyph, new Vector2(64f, 61f), 36f, accent);
                return;
            case SpriteShape.Person:
                Raylib.DrawCircleV(new Vector2(64f, 40f), 26f, main);
                // Angles 180 to 360 give the upper half of the disc, as shoulders. Their top is at
                // 124 - 54 = 70, four pixels below the head's lowest point at 40 + 26 = 66.
                Raylib.DrawCircleSector(new Vector2(64f, 124f), 54f, 180f, 360f, 32, main);
                Raylib.DrawRectangleRec(new Rectangle(10, 118, 108, 10), main);
                break;
            case SpriteShape.Star:
                DrawStar(c + new Vector2(0f, 4f), 60f, 26f, dark);
                DrawStar(c, 58f, 25f, main);
                break;
            case SpriteShape.Case:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(40, 12, 48, 30), 0.5f, 6, 9f, dark);
                Raylib.DrawRectangleRounded(new Rectangle(8, 34, 112, 84), 0.2f, 8, dark);
                Raylib.DrawRectangleRounded(new Rectangle(8, 30, 112, 84), 0.2f, 8, main);
                Raylib.DrawRectangleRec(new Rectangle(8, 64, 112, 8), dark);
                Raylib.DrawRectangleRounded(new Rectangle(54, 58, 20, 20), 0.3f, 4, accent);
                return;
            case SpriteShape.Shield:
                DrawShield(main, dark);
                break;
            case SpriteShape.Bolt:
                DrawBolt(main, dark);
                break;
            case SpriteShape.Play:
                Raylib.DrawCircleV(c, 58f, dark);
                Raylib.DrawCircleV(c - new Vector2(0f, 3f), 55f, main);
                // A play triangle, pointing right.
                Raylib.DrawTriangle(new Vector2(48f, 32f), new Vector2(48f, 90f), new Vector2(96f, 61f), accent);
                return;
            // A shape without a case of its own also ends up as the checkerboard.
            default:
                DrawPlaceholder();
                return;
        }
        if (glyph.Length > 0) DrawGlyph(glyph, c, 64f, accent);
    }

    private void DrawGlyph(string glyph, Vector2 centre, float size, RlColor colour)
    {
        var font = _fonts.Font;
        var spacing = FontLibrary.Spacing(size);
        // Measured with the same size and spacing as the draw call, or the text would sit off
        // centre. An extent of 40 by 64 around (64, 64) starts at (44, 32).
        var extent = Raylib.MeasureTextEx(font, glyph, size, spacing);
        Raylib.DrawTextEx(font, glyph, centre - extent * 0.5f, size, spacing, colour);
    }

    private static void DrawPlaceholder()
    {
        const int CELLS = 4;
        // 128 / 4 gives 32-pixel cells; SIZE must stay divisible by 4 for the cells to reach the
        // far edges.
        const int CELL = SIZE / CELLS;
        for (var y = 0; y < CELLS; y++)
            for (var x = 0; x < CELLS; x++)
                Raylib.DrawRectangle(x * CELL, y * CELL, CELL, CELL, (x + y) % 2 == 0 ? new RlColor(255, 0, 255, 255) : new RlColor(0, 0, 0, 255));
    }

    private void DrawGem(RlColor main, RlColor dark, RlColor light)
    {
        var tl = new Vector2(36f, 22f);
        var tr = new Vector2(92f, 22f);
        var l = new Vector2(8f, 50f);
        var r = new Vector2(120f, 50f);
        var bottom = new Vector2(64f, 120f);
        var midL = new Vector2(44f, 50f);
        var midR = new Vector2(84f, 50f);
        // The facets share corner points so no gaps show, and their tones darken towards the right
        // to suggest light from the left.
        Tri(tl, l, midL, light);
        Tri(tl, midL, midR, light);
        Tri(tl, midR, tr, light);
        Tri(tr, midR, r, main);
        Tri(l, bottom, midL, main);
        Tri(midL, bottom, midR, light);
        Tri(midR, bottom, r, dark);
    }

    private void DrawStar(Vector2 centre, float outer, float inner, RlColor colour)
    {
        _points[0] = centre;
        // Eleven points for ten corners: the last repeats the first to close the outline.
        for (var i = 0; i <= 10; i++)
        {
            // Starts straight up (-90 degrees) and steps by 36, so even steps are tips and odd
            // ones notches: i = 1 is a notch at -54 degrees.
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var rad = i % 2 == 0 ? outer : inner;
            _points[i + 1] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        for (var i = 1; i <= 10; i++) Tri(centre, _points[i], _points[i + 1], colour);
    }

    private static void DrawShield(RlColor main, RlColor dark)
    {
        Raylib.DrawRectangleRounded(new Rectangle(14, 6, 100, 70), 0.3f, 8, dark);
        // Starts at y = 60, inside the rectangle that reaches down to 76, so the two parts join
        // without a seam. The lighter pair below is inset to leave a dark rim.
        Tri(new Vector2(14f, 60f), new Vector2(114f, 60f), new Vector2(64f, 124f), dark);
        Raylib.DrawRectangleRounded(new Rectangle(22, 14, 84, 58), 0.3f, 8, main);
        Tri(new Vector2(22f, 60f), new Vector2(106f, 60f), new Vector2(64f, 112f), main);
    }

    private static void DrawBolt(RlColor main, RlColor dark)
    {
        // A lightning bolt: an upper and a lower wedge meeting at a step, with a darker copy as its shadow.
        Bolt(new Vector2(4f, 4f), dark);
        Bolt(Vector2.Zero, main);

        static void Bolt(Vector2 o, RlColor c)
        {
            var p1 = o + new Vector2(70f, 4f);
            var p2 = o + new Vector2(28f, 70f);
            var p3 = o + new Vector2(58f, 70f);
            var p4 = o + new Vector2(44f, 124f);
            var p5 = o + new Vector2(100f, 50f);
            var p6 = o + new Vector2(70f, 50f);
            var p7 = o + new Vector2(92f, 4f);
            // The first three triangles form the upper wedge and the last two the lower; they meet
            // along the edge from p3 to p6.
            Tri(p1, p2, p3, c);
            Tri(p1, p3, p6, c);
            Tri(p1, p6, p7, c);
            Tri(p3, p4, p5, c);
            Tri(p3, p5, p6, c);
        }
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor colour) => Raylib.DrawTriangle(a, b, c, colour);

    /// <summary>
    /// Scales brightness and keeps alpha. At 1.25 a channel of 0.5 becomes 0.625, while 0.9 would
    /// reach 1.125 and is held at 1.
    /// </summary>
    private static EngineColor Shade(EngineColor c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    public void Dispose()
    {
        // Textures handed out by Get are these same ones, so callers must not use them after this.
        // Clearing the dictionary keeps a second Dispose from unloading them twice.
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
