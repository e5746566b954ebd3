namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Reads the window library's log while the window opens. The library does not stop when its platform layer
/// cannot start (no display, a display that went away, no window): it logs the failure and goes on into its
/// GL set-up, which crashes. The failure is known here first, so the start can end cleanly instead.
/// Holds no type of the window library's, so that reading it never loads the library.
/// </summary>
internal sealed class WindowLibraryMessages
{
    private const string PLATFORM_ERROR = "GLFW: Error: ";
    private const string DESCRIPTION = "Description: ";

    /// <summary>The texts (their start) this build of the library logs when its platform layer gives up.</summary>
    internal static readonly IReadOnlyList<string> PlatformFailures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphic",
    ];

    private string? _lastPlatformError;

    /// <summary>True from just before the window library opens the window until it has.</summary>
    public bool Opening { get; set; }

    /// <summary>
    /// Takes one message of the library's (<paramref name="fatal"/>: logged at its fatal level); returns the error that ends the run (the window cannot open, or the
    /// library stopped on a fatal error, after which it cannot go on), or null when the run goes on.
    /// </summary>
    public string? Take(string text, bool fatal)
    {
        if (text.StartsWith(PLATFORM_ERROR, StringComparison.Ordinal))
        {
            var at = text.IndexOf(DESCRIPTION, StringComparison.Ordinal);
            if (Opening) _lastPlatformError = at >= 0 ? text[(at + DESCRIPTION.Length)..].Trim() : text[PLATFORM_ERROR.Length..].Trim();
            return null;
        }
        if (Opening && (fatal || IsPlatformFailure(text)))
        {
            var why = _lastPlatformError ?? text.Trim();
            return $"The game window could not be opened: the window library could not start ({why}). Run with --headless, or start a display (for example with xvfb-run).";
        }
        if (fatal) return $"The window library stopped on an error it cannot go on from: {text.Trim()}";
        return null;
    }

    private static bool IsPlatformFailure(string text)
    {
        foreach (var failure in PlatformFailures)
            if (text.StartsWith(failure, StringComparison.Ordinal)) return true;
        return false;
    }
}
