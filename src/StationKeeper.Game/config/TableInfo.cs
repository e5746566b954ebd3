namespace StationKeeper.Game.Config;

/// <summary>Authoring only: one balance sheet, the record it fills and its link.</summary>
[Serializable]
public sealed class TableInfo
{
    public string Name = "";
    public string Asset = "";
    public string SpreadSheetLink = "";
}
