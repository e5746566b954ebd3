namespace StationKeeper.Engine.UI;

/// <summary>
/// Settings for a whole subtree: <see cref="Alpha"/> multiplies into every element below,
/// <see cref="Interactable"/> false disables every button below (they still block presses),
/// <see cref="BlocksRaycasts"/> false lets presses pass through the whole subtree.
/// </summary>
public sealed class UIGroup : UIBehaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Groups above this one no longer apply below it.</summary>
    public bool IgnoreParentGroups;
}
