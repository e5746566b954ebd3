using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>The game camera and its follow targets.</summary>
public sealed class GameCamera : BaseView
{
}
