using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>Opens, closes and stacks the screen windows.</summary>
public sealed class WindowsSystem : ITickableSystem
{
    public void Tick(float deltaTime)
    {
    }
}
