namespace StationKeeper.Game.Systems;

/// <summary>Repeats interstitial advertisements on a timer.</summary>
public sealed class InterRepeatSystem
{
}
