using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Platform;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.UI;

/// <summary>Opens the designer-set links (terms, privacy, store page) in the browser, or writes them to the log.</summary>
public static class WebLinks
{
    public const string NOT_A_LINK = "Link not opened: '{0}' is not an http or https address.";
    public const string NO_BROWSER = "Link (no browser to open it): {0}";

    /// <summary>Opens <paramref name="link"/> when it is an absolute http(s) address; anything else is refused with a warning.</summary>
    public static bool Open(World? world, string? link)
    {
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning(string.Format(NOT_A_LINK, link));
            return false;
        }
        if (world?.GetService<ILinkOpener>() is { } opener && opener.Open(uri)) return true;
        Log.Info(string.Format(NO_BROWSER, uri.AbsoluteUri));
        return false;
    }
}
