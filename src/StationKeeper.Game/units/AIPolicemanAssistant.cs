using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>Judge assistant: carries court resources.</summary>
public sealed class AIPolicemanAssistant : BaseView
{
}
