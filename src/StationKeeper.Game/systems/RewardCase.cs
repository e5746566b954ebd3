using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>A reward case on the floor.</summary>
public sealed class RewardCase : BaseView
{
}
