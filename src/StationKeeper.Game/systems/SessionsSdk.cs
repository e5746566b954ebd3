namespace StationKeeper.Game.Systems;

/// <summary>Our stand-in for the third analytics service, which is only set up. Logged as "sessions".</summary>
public sealed class SessionsSdk
{
    public const string SDK = "sessions";

    private static readonly KeyValuePair<string, object?>[] _none = [];
    private readonly IAnalyticsLog _log;

    public SessionsSdk(IAnalyticsLog log) => _log = log;

    public void Initialize() => _log.Write(SDK, "initialize", null, _none);
}
