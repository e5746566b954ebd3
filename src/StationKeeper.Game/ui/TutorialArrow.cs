using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>The tutorial's pointing arrow.</summary>
public sealed class TutorialArrow : BaseView
{
}
