/*
 * Carries one integer as plain data, zero until something assigns it.
 */
namespace StationKeeper.Game.Config;

[Serializable]
public sealed class LevelConfig
{
    public int Id;
}
