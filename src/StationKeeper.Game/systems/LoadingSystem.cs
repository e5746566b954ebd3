namespace StationKeeper.Game.Systems;

/// <summary>Runs the ordered loading steps and reports progress.</summary>
public sealed class LoadingSystem
{
}
