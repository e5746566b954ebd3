using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>A floating message.</summary>
public sealed class MessageUI : BaseView
{
}
