namespace StationKeeper.Engine.UI;

/// <summary>Keeps its element over the screen's safe area (<see cref="UIEventSystem.SafeArea"/>); place it directly under a canvas.</summary>
public sealed class UISafeArea : UIBehaviour
{
}
