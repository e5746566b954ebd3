using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>The max label shown over a full storage.</summary>
public sealed class MaxText : BaseView, ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
