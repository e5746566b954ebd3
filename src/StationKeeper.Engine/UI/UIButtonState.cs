/*
 * Selects a button's tint: Disabled overrides the rest, and Pressed needs Hovered too.
 */
namespace StationKeeper.Engine.UI;

public enum UIButtonState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
