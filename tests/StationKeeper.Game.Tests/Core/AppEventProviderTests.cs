/*
 * Sends events through AppEventProvider and checks which side receives them. The constructor wires
 * the provider to an analytics system that writes into a recorder and to a tutorial that only
 * notes what it hears, so each test can check both the route taken and the silence of the other.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.Systems;

namespace StationKeeper.Game.Tests.Core;

public sealed class AppEventProviderTests
{
    /// <summary>
    /// OnAction is overridden without calling the base, so an event is only noted and no tutorial
    /// step reacts to it.
    /// </summary>
    private sealed class RecordingTutorial : TutorialSystem
    {
        public readonly List<GameEvents> Heard = new();
        public override void OnAction(GameEvents gameEvent, object[] list) => Heard.Add(gameEvent);
    }

    private readonly AnalyticsRecorder _recorder = new();
    private readonly AnalyticsSystem _analytics;
    private readonly RecordingTutorial _tutorial = new();
    private readonly AppEventProvider _provider;

    public AppEventProviderTests()
    {
        _analytics = new AnalyticsSystem(_recorder);
        _analytics.Connect();
        // Cleared after Connect, so entries made while connecting cannot be mistaken for a test's
        // own events.
        _recorder.Entries.Clear();
        _provider = new AppEventProvider(_analytics, _tutorial);
    }

    private IEnumerable<string?> MetricsNames => _recorder.Entries.Where(e => e.Sdk == MetricsSdk.SDK).Select(e => e.Name);

    [Fact]
    public void AnalyticsRouteIsTheDefaultAndNeverReachesTheTutorial()
    {
        _tutorial.IsPlaying = true;
        // No route is given here, and the event must still arrive in analytics.
        _provider.TriggerEvent(GameEvents.BuyPoint, 1, 2);
        _provider.TriggerEvent(AppEventType.Analytics, GameEvents.LevelStart, 1.5f);
        Assert.Equal(["buy_point", "level_start"], MetricsNames);
        Assert.Empty(_tutorial.Heard);
    }

    [Theory]
    [InlineData(true, GameEvents.TakePrisoner, true)]
    [InlineData(false, GameEvents.TakePrisoner, false)]
    [InlineData(false, GameEvents.SaveLoaded, true)]
    [InlineData(true, GameEvents.SaveLoaded, true)]
    public void TutorialRouteOnlyWhilePlayingExceptSaveLoaded(bool playing, GameEvents gameEvent, bool heard)
    {
        _tutorial.IsPlaying = playing;
        _provider.TriggerEvent(AppEventType.Tutorial, gameEvent);
        Assert.Equal(heard, _tutorial.Heard.Contains(gameEvent));
        Assert.Empty(_recorder.Entries);
    }

    [Fact]
    public void UnknownRouteIsDropped()
    {
        _tutorial.IsPlaying = true;
        // The tutorial is playing and SaveLoaded passes even when it is not, so only the unknown
        // route value can explain the silence.
        _provider.TriggerEvent((AppEventType)7, GameEvents.SaveLoaded);
        Assert.Empty(_tutorial.Heard);
        Assert.Empty(_recorder.Entries);
    }
}
