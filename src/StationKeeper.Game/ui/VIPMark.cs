using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>The mark over a VIP prisoner.</summary>
public sealed class VIPMark : BaseView
{
}
