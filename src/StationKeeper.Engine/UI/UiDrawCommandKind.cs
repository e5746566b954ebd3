/*
 * Tags each draw command; UiDrawCommand.ToString picks its format by it.
 */
namespace StationKeeper.Engine.UI;

public enum UiDrawCommandKind
{
    FillRect = 0,
    FillRadial = 1,
    Sprite = 2,
    Text = 3,
    PushClip = 4,
    PopClip = 5,
}
