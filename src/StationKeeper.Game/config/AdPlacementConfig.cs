using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Config;

/// <summary>How an offer of one advertisement placement looks on the HUD: its icon and the icon's scale.</summary>
[Serializable]
public sealed class AdPlacementConfig
{
    public AdPlacement Placement;
    public Sprite? Icon;
    public string Title = "";
    public string Token = "";
    public float TextSize;
    public Vector3 Scale = Vector3.One;
}
