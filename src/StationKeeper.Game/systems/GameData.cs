namespace StationKeeper.Game.Systems;

/// <summary>The saved parameters of the game system.</summary>
[Serializable]
public sealed class GameData
{
    public int Level;
    public List<GameParamsData> Params = new();
}
