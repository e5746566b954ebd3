using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>The two delayed end-of-level reactions. Nothing in the game calls them today.</summary>
public sealed class EndLevelSystem : IInvoke
{
    public const float END_DELAY = 1f;

    private readonly LevelSystem _levelSystem;

    public EndLevelSystem(LevelSystem levelSystem)
    {
        _levelSystem = levelSystem;
    }

    public void PlayVictory() => InvokeSystem.StartInvoke(ShowWindow, END_DELAY, owner: this);

    public void PlayDefeat() => InvokeSystem.StartInvoke(_levelSystem.RestartLevel, END_DELAY, owner: this);

    private void ShowWindow()
    {
    }
}
