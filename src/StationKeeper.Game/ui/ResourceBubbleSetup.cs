namespace StationKeeper.Game.UI;

/// <summary>Designer pairing of a resource kind with its bubble look.</summary>
[Serializable]
public sealed class ResourceBubbleSetup
{
    public int Type;
    public string Sprite = "";
}
