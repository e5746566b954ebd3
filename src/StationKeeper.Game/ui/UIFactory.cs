namespace StationKeeper.Game.UI;

/// <summary>Spawns world-space UI pieces.</summary>
public sealed class UIFactory
{
    public void Init()
    {
    }
}
