namespace StationKeeper.Game.Systems;

/// <summary>Reward cases on the floor.</summary>
public sealed class RewardFactory
{
}
