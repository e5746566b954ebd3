using Raylib_cs;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// A font's glyphs rasterised into one atlas image with its mipmaps made here, in memory, rather than by the
/// graphics driver (which takes a tenth of a second over an atlas this size the first time);
/// <see cref="FontLibrary"/> then makes the texture from it.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>The padding round each glyph in the atlas (the window library's own for TrueType fonts).</summary>
    private const int GLYPH_PADDING = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;

    private FontAtlas(string path, int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        Path = path;
        Size = size;
        Count = count;
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
    }

    public string Path { get; }
    public int Size { get; }
    public int Count { get; }

    /// <summary>The font at <paramref name="path"/> rasterised at <paramref name="size"/> pixels; null (with a warning) when it cannot be read.</summary>
    public static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs != null)
            {
                Rectangle* recs = null;
                var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GLYPH_PADDING, 0);
                if (image.Data != null && recs != null)
                {
                    Raylib.ImageMipmaps(ref image);
                    return new FontAtlas(path, size, codepoints.Length, glyphs, recs, image);
                }
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) Raylib.MemFree(recs);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        Log.Warning($"The font '{path}' could not be loaded; the built-in font is used.");
        return null;
    }

    /// <summary>The font with its texture made from the atlas (which it then owns); call where the window is.</summary>
    public Font Upload()
    {
        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        _image = default;
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = GLYPH_PADDING,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _recs = null;
        _glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (_image.Data != null) Raylib.UnloadImage(_image);
        _image = default;
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, Count);
        _glyphs = null;
        if (_recs != null) Raylib.MemFree(_recs);
        _recs = null;
    }
}
