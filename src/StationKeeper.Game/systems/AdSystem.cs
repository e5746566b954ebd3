namespace StationKeeper.Game.Systems;

/// <summary>Rewarded, interstitial and banner advertisements.</summary>
public sealed class AdSystem
{
    public void ShowBanner()
    {
    }
}
