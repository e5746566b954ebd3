/*
 * Draws the host's own overlay in window pixels: a joystick, icon labels, plain text, and two
 * currency amounts with a walking hint. DrawDemoHud is built from the other helpers: Number turns
 * each amount into text, DrawIconLabel paints a panel and hands back its width so the next can
 * stand beside it, and Measure sizes the hint so that it can be placed before DrawText writes it.
 * The font and pictures are looked up on each call, so the number cache is the only thing that
 * changes here between calls.
 */
using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Input;

namespace StationKeeper.Desktop.Rendering;

/// <summary>Screen-space drawing of the host: the floating joystick, the demo HUD and the frame statistics.</summary>
internal sealed class OverlayPainter
{
    private static readonly Color _panel = new(24, 30, 44, 200);
    private static readonly Color _text = new(250, 250, 250, 255);

    private readonly FontLibrary _fonts;
    private readonly SpriteCache _sprites;
    /// <summary>
    /// One slot for each value from 0 to 9999; null means Number has not formatted that value yet.
    /// </summary>
    private readonly string[] _numbers = new string[10000];

    public OverlayPainter(FontLibrary fonts, SpriteCache sprites)
    {
        _fonts = fonts;
        _sprites = sprites;
    }

    public void DrawJoystick(FloatingJoystick joystick)
    {
        if (!joystick.BackgroundVisible) return;
        var r = joystick.Radius;
        Raylib.DrawCircleV(joystick.Origin, r, new Color(20, 24, 32, 90));
        // The ring runs from r - 3 to r, so the outline stays within the disc instead of widening
        // it.
        Raylib.DrawRing(joystick.Origin, r - 3f, r, 0f, 360f, 48, new Color(255, 255, 255, 150));
        Raylib.DrawCircleV(joystick.KnobPosition, r * 0.45f, new Color(255, 255, 255, 200));
    }

    /// <summary>A rounded panel with an icon and a text after it; returns the panel's width.</summary>
    public float DrawIconLabel(Vector2 topLeft, string sprite, string text, float height)
    {
        var font = _fonts.Font;
        var size = height * 0.62f;
        var spacing = FontLibrary.Spacing(size);
        var extent = Raylib.MeasureTextEx(font, text, size, spacing);
        var icon = height * 0.78f;
        var pad = height * 0.18f;
        // The fixed part is 1.5 times the height: at height 46 the icon takes 35.88 and the four
        // pads 33.12, so the panel is 69 pixels plus the text's width.
        var width = pad + icon + pad + extent.X + pad * 2f;
        Raylib.DrawRectangleRounded(new Rectangle(topLeft.X, topLeft.Y, width, height), 0.5f, 8, _panel);
        var tex = _sprites.Get(sprite);
        var iconPos = new Vector2(topLeft.X + pad, topLeft.Y + (height - icon) * 0.5f);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(iconPos.X, iconPos.Y, icon, icon), Vector2.Zero, 0f, Color.White);
        Raylib.DrawTextEx(font, text, new Vector2(iconPos.X + icon + pad, topLeft.Y + (height - extent.Y) * 0.5f), size, spacing, _text);
        return width;
    }

    public void DrawText(string text, Vector2 position, float size, Color colour)
    {
        var font = _fonts.Font;
        Raylib.DrawTextEx(font, text, position, size, FontLibrary.Spacing(size), colour);
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_fonts.Font, text, size, FontLibrary.Spacing(size));

    /// <summary>A cached text for a small whole number (no allocation once seen).</summary>
    public string Number(int value)
    {
        // The unsigned comparison turns a negative value into a huge one, so this one test sends
        // both -1 and 10000 past the cache.
        if ((uint)value >= (uint)_numbers.Length) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return _numbers[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The demo scene's HUD: currencies with their icons and a hint how to walk.</summary>
    public void DrawDemoHud(int screenWidth, int screenHeight, int soft, int hard)
    {
        // The tighter of the two ratios to 1280 x 720 decides, but never below 0.75: 1920 x 1080
        // gives 1.5, while 800 x 600 gives 0.625 and is raised to 0.75.
        var scale = MathF.Max(0.75f, MathF.Min(screenWidth / 1280f, screenHeight / 720f));
        var h = 46f * scale;
        var margin = 16f * scale;
        var w = DrawIconLabel(new Vector2(margin, margin), "Soft", Number(soft), h);
        DrawIconLabel(new Vector2(margin * 2f + w, margin), "Hard", Number(hard), h);

        const string hint = "Drag, WASD or arrow keys to walk";
        var size = 24f * scale;
        var extent = Measure(hint, size);
        var pos = new Vector2((screenWidth - extent.X) * 0.5f, screenHeight - extent.Y - margin * 1.5f);
        Raylib.DrawRectangleRounded(new Rectangle(pos.X - 14f * scale, pos.Y - 8f * scale, extent.X + 28f * scale, extent.Y + 16f * scale), 0.5f, 8, _panel);
        DrawText(hint, pos, size, _text);
    }
}
