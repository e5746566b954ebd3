using Raylib_cs;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Reads the window library's log while the window opens. The library does not stop when its platform layer
/// cannot start (no display, a display that went away, no window): it logs the failure and goes on into its
/// GL set-up, which crashes. The failure is known here first, so the start can end cleanly instead.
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
    /// Takes one message of the library's; returns the error that ends the run (the window cannot open, or the
    /// library stopped on a fatal error, after which it cannot go on), or null when the run goes on.
    /// </summary>
    public string? Take(TraceLogLevel level, string text)
    {
        if (text.StartsWith(PLATFORM_ERROR, StringComparison.Ordinal))
        {
            var at = text.IndexOf(DESCRIPTION, StringComparison.Ordinal);
            if (Opening) _lastPlatformError = at >= 0 ? text[(at + DESCRIPTION.Length)..].Trim() : text[PLATFORM_ERROR.Length..].Trim();
            return null;
        }
        if (Opening && (level == TraceLogLevel.Fatal || IsPlatformFailure(text)))
        {
            var why = _lastPlatformError ?? text.Trim();
            return $"The game window could not be opened: the window library could not start ({why}). Run with --headless, or start a display (for example with xvfb-run).";
        }
        if (level == TraceLogLevel.Fatal) return $"The window library stopped on an error it cannot go on from: {text.Trim()}";
        return null;
    }

    private static bool IsPlatformFailure(string text)
    {
        foreach (var failure in PlatformFailures)
            if (text.StartsWith(failure, StringComparison.Ordinal)) return true;
        return false;
    }
}
