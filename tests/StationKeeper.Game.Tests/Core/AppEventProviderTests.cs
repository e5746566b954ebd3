using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Core;

public sealed class AppEventProviderTests
{
    private sealed class RecordingTutorial : TutorialSystem
    {
        public readonly List<GameEvents> Heard = new();
        public override void OnAction(GameEvents gameEvent, object[] list) => Heard.Add(gameEvent);
    }

    private readonly AnalyticsSystem _analytics = new();
    private readonly RecordingTutorial _tutorial = new();
    private readonly AppEventProvider _provider;

    public AppEventProviderTests() => _provider = new AppEventProvider(_analytics, _tutorial);

    [Fact]
    public void AnalyticsRouteIsTheDefaultAndNeverReachesTheTutorial()
    {
        _tutorial.IsPlaying = true;
        _provider.TriggerEvent(GameEvents.BuyPoint);
        _provider.TriggerEvent(AppEventType.Analytics, GameEvents.LevelStart, 1.5f);
        Assert.Equal(2, _analytics.SentCount);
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
        Assert.Equal(0, _analytics.SentCount);
    }

    [Fact]
    public void UnknownRouteIsDropped()
    {
        _tutorial.IsPlaying = true;
        _provider.TriggerEvent((AppEventType)7, GameEvents.SaveLoaded);
        Assert.Empty(_tutorial.Heard);
        Assert.Equal(0, _analytics.SentCount);
    }
}
