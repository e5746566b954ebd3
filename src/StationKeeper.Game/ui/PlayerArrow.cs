using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>Guidance arrow at the player's feet.</summary>
public sealed class PlayerArrow : BaseView, ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
