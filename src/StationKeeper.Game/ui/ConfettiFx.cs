using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>Confetti burst.</summary>
public sealed class ConfettiFx : BaseView
{
}
