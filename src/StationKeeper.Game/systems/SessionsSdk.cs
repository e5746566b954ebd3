namespace StationKeeper.Game.Systems;

/// <summary>Our stand-in for the third analytics service, which is only set up. Logged as "sessions".</summary>
public sealed class SessionsSdk
{
    public const string SDK = "sessions";

    private static readonly AnalyticsField[] _none = [];
    private readonly IAnalyticsLog _log;

    public SessionsSdk(IAnalyticsLog log) => _log = log;

    public void Initialize() => _log.Write(SDK, "initialize", AnalyticsField.OfText(AnalyticsTexts.NAME, null), _none);
}
