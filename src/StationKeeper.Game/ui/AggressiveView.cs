using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>Marker for an aggressive prisoner.</summary>
public sealed class AggressiveView : BaseView
{
}
