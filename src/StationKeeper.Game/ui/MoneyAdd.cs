using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>The money-added label.</summary>
public sealed class MoneyAdd : BaseView
{
}
