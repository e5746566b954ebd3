using System.Diagnostics;
using Raylib_cs;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Desktop.Rendering;

/// <summary>Finds and loads a legible TrueType font installed on the machine, or falls back to the built-in one.</summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel size the font's glyphs are rasterised at; text is drawn scaled from it.</summary>
    public const int BASE_SIZE = 48;

    private const int FONT_CONFIG_TIMEOUT_MS = 5000;

    private static readonly string[] _knownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    private readonly bool _owned;

    /// <summary>The font from <paramref name="atlas"/> (rasterised beforehand, see <see cref="Rasterise"/>), or the built-in one.</summary>
    public FontLibrary(FontAtlas? atlas)
    {
        if (atlas is not null)
        {
            var font = atlas.Upload();
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                Path = atlas.Path;
                _owned = true;
                return;
            }
            Raylib.UnloadFont(font);
            Log.Warning($"The font '{atlas.Path}' could not be loaded; the built-in font is used.");
        }
        Font = Raylib.GetFontDefault();
    }

    /// <summary>Finds the machine's font and rasterises the game's letters from it (memory work, no drawing).</summary>
    public static FontAtlas? Rasterise()
    {
        var path = FindFontFile();
        if (path is not null) return FontAtlas.Rasterise(path, BASE_SIZE, Codepoints());
        Log.Warning("No TrueType font was found on this machine; the built-in font is used.");
        return null;
    }

    public Font Font { get; }
    public string? Path { get; }

    /// <summary>Letters spacing at <paramref name="size"/> pixels.</summary>
    public static float Spacing(float size) => size * 0.02f;

    /// <summary>
    /// The usual folders first (a file check costs nothing), then fontconfig, which is a process to start
    /// (tens of milliseconds of the start-up) and finds fonts installed anywhere else.
    /// </summary>
    public static string? FindFontFile()
    {
        foreach (var p in _knownPaths)
            if (File.Exists(p)) return p;
        return AskFontConfig("DejaVu Sans") ?? AskFontConfig("sans-serif");
    }

    private static string? AskFontConfig(string family)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", family])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is null) return null;
            // Its warnings are drained as they come, or a full error pipe would stall it (and the start-up with it).
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            var read = process.StandardOutput.ReadToEndAsync();
            if (!read.Wait(FONT_CONFIG_TIMEOUT_MS))
            {
                process.Kill();
                return null;
            }
            var output = read.Result.Trim();
            process.WaitForExit(FONT_CONFIG_TIMEOUT_MS);
            return output.Length > 0 && File.Exists(output)
                && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? output : null;
        }
        catch (Exception)
        {
            return null; // fontconfig is not installed: try the usual folders.
        }
    }

    /// <summary>
    /// Letters of the European scripts, punctuation, currency signs, arrows, shapes and symbols: what the
    /// game's texts and its sprites' glyphs use.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(1400);
        Range(list, 0x20, 0x7E);
        Range(list, 0xA0, 0x17F);
        Range(list, 0x400, 0x45F);
        Range(list, 0x2010, 0x204F);
        Range(list, 0x20A0, 0x20BF);
        Range(list, 0x2100, 0x215F);
        Range(list, 0x2190, 0x21FF);
        Range(list, 0x25A0, 0x26FF);
        Range(list, 0x2700, 0x27BF);
        return list.ToArray();

        static void Range(List<int> list, int first, int last)
        {
            for (var c = first; c <= last; c++) list.Add(c);
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
