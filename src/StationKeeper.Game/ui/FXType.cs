namespace StationKeeper.Game.UI;

/// <summary>The pooled particle effects.</summary>
public enum FXType
{
    None = 0,
    Confetti = 1,
    Teleport = 2,
}
