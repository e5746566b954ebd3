/*
 * Decides whether a run's content is its Start and Length span or its SpriteName.
 */
namespace StationKeeper.Engine.UI;

public enum TextRunKind
{
    Text = 0,
    Sprite = 1,
}
