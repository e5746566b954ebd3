using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>Root of the world-space UI.</summary>
public sealed class WorldSpaceCanvas : BaseView
{
}
