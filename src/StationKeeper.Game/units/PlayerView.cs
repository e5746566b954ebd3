using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>The player's character.</summary>
public sealed class PlayerView : BaseView, ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
