/*
 * Tells apart four progress states; an unassigned field reads None, the zero value.
 */
namespace StationKeeper.Game.Core;

public enum GameProgressState
{
    None = 0,
    Active = 1,
    Completed = 2,
    Paused = 3,
}
