using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>A world-space progress bar.</summary>
public sealed class ProgressBarView : BaseView
{
}
