namespace StationKeeper.Game.UI;

/// <summary>The privacy notice window.</summary>
public sealed class PrivacyPolicyWindow : BaseWindow
{
}
