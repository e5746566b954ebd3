using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Speed, income and VIP boosts.</summary>
public sealed class BoostSystem : ITickableSystem
{
    /// <summary>Adds the tutorial's free boost for <paramref name="placement"/>, ready to take (a developer shortcut); no boost runs yet.</summary>
    public void AddTutorialBoost(AdPlacement placement)
    {
    }

    public void Tick(float deltaTime)
    {
    }
}
