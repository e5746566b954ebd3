namespace StationKeeper.Game.UI;

/// <summary>The HUD elements that can be lifted above the windows (the overlay) and put back.</summary>
public enum GamePlayElement
{
    None = 0,
    Soft = 1,
    Hard = 2,
    SkillsButton = 3,
    Res1 = 4,
    Res2 = 5,
}
