using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>A flying resource icon.</summary>
public sealed class ResourceBubbleUI : BaseView
{
}
