namespace StationKeeper.Game.Systems;

/// <summary>Loading step for the tracking-permission prompt: there is none on this platform, so it ends at once. Not scheduled.</summary>
public sealed class ATTrackingStatusComponent : BaseComponent
{
    public override void Start() => End();
}
