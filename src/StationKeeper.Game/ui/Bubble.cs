using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>A thought bubble over a unit.</summary>
public sealed class Bubble : BaseView
{
}
