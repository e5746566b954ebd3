using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>A world-space bubble with an icon.</summary>
public sealed class BubbleView : BaseView
{
}
