namespace StationKeeper.Engine.Platform;

/// <summary>Opens a web address in the user's browser; the host provides one where a browser exists.</summary>
public interface ILinkOpener
{
    /// <summary>True when a browser was started for <paramref name="link"/> (always an absolute http or https address).</summary>
    bool Open(Uri link);
}
