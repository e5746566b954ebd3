namespace StationKeeper.Game.Systems;

/// <summary>
/// Loading step: connects the analytics services. The analytics back-ends connect at once today, so the
/// step ends as soon as it starts.
/// </summary>
public sealed class AnalyticsComponent : BaseComponent
{
    public override void Start() => End();
}
