using StationKeeper.Engine.Content;

namespace StationKeeper.Game.UI;

/// <summary>Designer pairing of a currency's HUD counter with the icons that fly to it.</summary>
[Serializable]
public sealed class ResourceBubbleSetup
{
    /// <summary>The HUD counter the icons fly to (Soft and Hard match the currencies of the same name).</summary>
    public GamePlayElement Type;

    /// <summary>Amount of the currency one icon stands for.</summary>
    public int Conversion = 1;

    /// <summary>Most icons one spawn sends.</summary>
    public int Max = 10;

    public Sprite? Icon;
}
