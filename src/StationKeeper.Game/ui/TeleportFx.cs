using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>Teleport flash.</summary>
public sealed class TeleportFx : BaseView
{
}
