namespace StationKeeper.Game.UI;

/// <summary>A window's close button: the window makes its click close it.</summary>
public sealed class CloseWindowButton : BaseButton
{
}
