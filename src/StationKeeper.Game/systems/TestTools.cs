namespace StationKeeper.Game.Systems;

/// <summary>Development hooks for tests; holds no behaviour.</summary>
public sealed class TestTools
{
}
