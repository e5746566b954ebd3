using Raylib_cs;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// The open window and what draws into it (fonts, sprites, the world renderer, the audio), ready before the
/// game is: opened while the game builds, closed last. A window that could not be opened keeps why, for the
/// log once the game is built.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly bool _open;

    private GameWindow(bool open, int fps) => (_open, Fps) = (open, fps);

    /// <summary>Why no window could be opened (a message or the exception), or none.</summary>
    public object? Failure { get; private init; }

    public int Fps { get; }
    public RaylibAudio? Audio { get; private set; }
    public FontLibrary? Fonts { get; private set; }
    public SpriteCache? Sprites { get; private set; }
    public WorldRenderer? Renderer { get; private set; }

    public static GameWindow Failed(object failure) => new(false, 0) { Failure = failure };

    /// <summary>The window library's window is open: take it over and load what draws into it.</summary>
    public static GameWindow Opened(int fps, FontAtlas? font)
    {
        var window = new GameWindow(true, fps);
        try
        {
            window.Audio = RaylibAudio.TryStart();
            window.Fonts = new FontLibrary(font);
            window.Sprites = new SpriteCache(window.Fonts);
            window.Renderer = new WorldRenderer(window.Sprites);
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        Sprites?.Dispose();
        Fonts?.Dispose();
        Audio?.Dispose();
        Renderer = null;
        Sprites = null;
        Fonts = null;
        Audio = null;
        if (_open) Raylib.CloseWindow();
    }
}
