namespace StationKeeper.Game.UI;

/// <summary>Which of a window's two animations is meant.</summary>
public enum GuiAnimType
{
    Open = 0,
    Close = 1,
}
