using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>A civilian unit: prisoner, convicted or visitor.</summary>
public class AIUnit : BaseView
{
}
