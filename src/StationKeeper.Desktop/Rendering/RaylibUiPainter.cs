/*
 * Paints the UI's rectangles, pictures and text through Raylib, in screen pixels with Y down.
 * Plain shapes go through Raylib's rectangle calls, while pies are built by Radial as raw
 * triangles from the points Edge finds. Text passes through Encode into one shared byte buffer, so
 * the painter must not be used from two threads at once. Clips form a stack: each PushClip needs a
 * PopClip, and EndFrame clears whatever is left over.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.UI;
using EngineColor = StationKeeper.Engine.Scene.Color;
using RlColor = Raylib_cs.Color;

namespace StationKeeper.Desktop.Rendering;

/// <summary>Draws the screen UI with the window library: rounded panels, pictures with fills, text, clipping.</summary>
internal sealed unsafe class RaylibUiPainter : IUiPainter
{
    private const int CORNER_SEGMENTS = 8;
    private const int RADIAL_SEGMENTS = 64;

    private readonly FontLibrary _fonts;
    private readonly SpriteCache _sprites;
    /// <summary>
    /// Each entry is already cut to the ones below it, so the last is the area in force.
    /// </summary>
    private readonly List<ScreenRect> _clips = new(8);
    private byte[] _utf8 = new byte[256];

    public RaylibUiPainter(FontLibrary fonts, SpriteCache sprites)
    {
        _fonts = fonts;
        _sprites = sprites;
    }

    public void FillRect(ScreenRect rect, EngineColor color, float cornerRadius, float borderWidth, EngineColor borderColor)
    {
        if (rect.IsEmpty) return;
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var shorter = MathF.Min(rect.Width, rect.Height);
        // Neither radius nor border may pass half the shorter side, where opposite corners or
        // edges would meet.
        var radius = Math.Clamp(cornerRadius, 0f, shorter * 0.5f);
        var border = Math.Clamp(borderWidth, 0f, shorter * 0.5f);
        if (color.A > 0f)
        {
            // Under a visible border the fill stops halfway into the band, so it neither shows
            // outside the rim nor leaves a gap inside it. With width 100, border 4 and radius 10,
            // the fill is 96 wide with radius 8.
            var inner = border > 0f && borderColor.A > 0f ? Inset(r, border * 0.5f) : r;
            var innerRadius = MathF.Max(0f, radius - (r.Width - inner.Width) * 0.5f);
            Fill(inner, innerRadius, RenderMath.ToRl(color));
        }
        if (border > 0f && borderColor.A > 0f)
        {
            // Raylib draws a rounded outline outwards from the rectangle it is given, so insetting
            // by the whole border makes the outer edge land on the requested rectangle.
            var band = Inset(r, border);
            var bandRadius = MathF.Max(0f, radius - border);
            var c = RenderMath.ToRl(borderColor);
            if (bandRadius <= 0.5f)
            {
                // Four strips inside the rectangle.
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, border), c);
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height - border, r.Width, border), c);
                // The side strips leave out the top and bottom ones; overlapping corners would
                // look darker with a translucent colour.
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + border, border, r.Height - 2f * border), c);
                Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width - border, r.Y + border, border, r.Height - 2f * border), c);
            }
            else Raylib.DrawRectangleRoundedLinesEx(band, Roundness(band, bandRadius), CORNER_SEGMENTS, border, c);
        }
    }

    private static void Fill(Rectangle r, float radius, RlColor c)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (radius <= 0.5f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, Roundness(r, radius), CORNER_SEGMENTS, c);
    }

    /// <summary>
    /// Raylib takes rounding as a share of half the shorter side, not in pixels: radius 10 on a 100
    /// x 40 rectangle becomes 0.5.
    /// </summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2f * by), MathF.Max(0f, r.Height - 2f * by));

    /// <summary>
    /// The library's default texture is plain white, so the pie comes out in the colour alone.
    /// </summary>
    public void FillRadial(ScreenRect rect, EngineColor color, float fillAmount) =>
        Radial(Rlgl.GetTextureIdDefault(), rect, RenderMath.ToRl(color), fillAmount);

    public void DrawSprite(Sprite sprite, ScreenRect rect, EngineColor tint, float fillAmount, FillMethod fillMethod)
    {
        if (rect.IsEmpty) return;
        var tex = _sprites.Get(sprite);
        var c = RenderMath.ToRl(tint);
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fill <= 0f) return;
                // Source and target are cut by the same share, so the picture is uncovered from
                // the left rather than squeezed.
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width * fill, tex.Height),
                    new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height), Vector2.Zero, 0f, c);
                break;
            case FillMethod.Vertical:
                if (fill <= 0f) return;
                // Fills from the bottom up: at 0.25 on a target 100 high, the lowest quarter of
                // the picture is drawn 75 pixels down.
                Raylib.DrawTexturePro(tex, new Rectangle(0, tex.Height * (1f - fill), tex.Width, tex.Height * fill),
                    new Rectangle(rect.X, rect.Y + rect.Height * (1f - fill), rect.Width, rect.Height * fill), Vector2.Zero, 0f, c);
                break;
            // A full radial fill goes to the default case, which needs just one rectangle.
            case FillMethod.Radial when fill < 1f:
                Radial(tex.Id, rect, c, fill);
                break;
            default:
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, c);
                break;
        }
    }

    /// <summary>A pie of the rectangle, clockwise from twelve o'clock, textured with <paramref name="textureId"/>.</summary>
    private static void Radial(uint textureId, ScreenRect rect, RlColor c, float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f || rect.IsEmpty) return;
        var centre = rect.Center;
        // A full turn has 64 slices and a part of one is rounded up, so a fill of 0.3 gives 19.2
        // and hence 20.
        var segments = Math.Max(1, (int)MathF.Ceiling(RADIAL_SEGMENTS * fill));
        // The texture is chosen after Begin: starting a new kind of primitive resets it to the default one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = Edge(rect, 0f);
        for (var i = 1; i <= segments; i++)
        {
            var next = Edge(rect, fill * i / segments);
            // Counter-clockwise on screen (y down) so the triangles face the viewer.
            Vertex(rect, centre);
            Vertex(rect, next);
            Vertex(rect, prev);
            prev = next;
        }
        Rlgl.End();
        // Returns to the default texture so that later drawing doesn't sample this one.
        Rlgl.SetTexture(0);
    }

    /// <summary>Where the ray from the centre at <paramref name="share"/> of a clockwise turn leaves the rectangle.</summary>
    private static Vector2 Edge(ScreenRect rect, float share)
    {
        // Share 0 points up (0, -1) and share 0.25 points right (1, 0), which makes the turn
        // clockwise with Y down.
        var (sin, cos) = MathF.SinCos(share * MathF.Tau);
        var d = new Vector2(sin, -cos);
        var hx = rect.Width * 0.5f;
        var hy = rect.Height * 0.5f;
        // These are the distances along the ray to the vertical and the horizontal sides, and the
        // nearer one is where it leaves. A ray parallel to a side never meets it, so MaxValue
        // takes it out of the choice and avoids dividing by zero. On a 100 x 40 rectangle, share
        // 0.25 leaves 50 to the right of the centre.
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return rect.Center + d * MathF.Min(tx, ty);
    }

    private static void Vertex(ScreenRect rect, Vector2 p)
    {
        // Texture coordinates follow the position within the rectangle, so the picture stays still
        // while the pie grows. The division needs a rectangle with a size, which Radial checks
        // first.
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, EngineColor color)
    {
        if (text.IsEmpty || fontSize <= 0f) return;
        var bytes = Encode(text);
        // The array is pinned because native code reads it through a raw pointer.
        fixed (byte* p = bytes)
            Raylib.DrawTextEx(_fonts.Font, (sbyte*)p, position, fontSize, FontLibrary.Spacing(fontSize), RenderMath.ToRl(color));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        if (fontSize <= 0f) return Vector2.Zero;
        // Empty text has no width but still takes up the height of a line.
        if (text.IsEmpty) return new Vector2(0f, fontSize);
        var bytes = Encode(text);
        fixed (byte* p = bytes)
            return Raylib.MeasureTextEx(_fonts.Font, (sbyte*)p, fontSize, FontLibrary.Spacing(fontSize));
    }

    /// <summary>The text as zero-terminated UTF-8 in a reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        // Room is reserved for the worst case plus the closing zero: 100 characters need 304
        // bytes, so a 256-byte buffer grows to 512. The result is valid only until the next call,
        // which overwrites it.
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        // Bytes of a longer earlier text may follow, and this zero is what ends the string for
        // Raylib.
        _utf8[n] = 0;
        return _utf8;
    }

    public void PushClip(ScreenRect rect)
    {
        // An inner clip can only narrow the outer one, never reach beyond it.
        var clip = _clips.Count == 0 ? rect : _clips[^1].Intersect(rect);
        _clips.Add(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        // Raylib holds a single scissor area, so the enclosing clip has to be set again.
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(_clips[^1]);
    }

    /// <summary>Ends any clip left open (a UI that threw mid-draw).</summary>
    public void EndFrame()
    {
        if (_clips.Count == 0) return;
        _clips.Clear();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Edges are rounded outwards, so partly covered pixels stay visible: x 10.4 with width 5.2
    /// becomes x 10 with width 6.
    /// </summary>
    private static void Scissor(ScreenRect r)
    {
        var (x, y, width, height) = PixelBox.Covering(r);
        Raylib.BeginScissorMode(x, y, width, height);
    }
}
