/*
 * Holds three pacing times as plain data; 90, 50 and 80 seconds apply until assigned.
 */
namespace StationKeeper.Game.Config;

/// <summary>Interstitial pacing, in seconds.</summary>
[Serializable]
public sealed class InterRepeatConfig
{
    public float FirstInterDelay = 90f;
    public float InteractTimeout = 50f;
    public float AFKTimeout = 80f;
}
