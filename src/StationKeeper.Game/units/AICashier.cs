using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>Cashier: serves a cash register.</summary>
public sealed class AICashier : BaseView
{
}
