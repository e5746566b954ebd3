using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>Arrow above the current guidance target.</summary>
public sealed class TargetArrow : BaseView, ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
