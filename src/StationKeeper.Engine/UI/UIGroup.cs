using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Settings for a whole subtree: <see cref="Alpha"/> multiplies into every element below,
/// <see cref="Interactable"/> false disables every button below (they still block presses),
/// <see cref="BlocksRaycasts"/> false lets presses pass through the whole subtree (a group faded to alpha 0
/// still takes presses unless this is off, or the object is deactivated).
/// </summary>
public sealed class UIGroup : UIBehaviour, IFadeable
{
    [SerializeField] private float _alpha = 1f;

    /// <summary>0..1, multiplied into everything below (fade tweens drive it).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Groups above this one no longer apply below it.</summary>
    public bool IgnoreParentGroups;
}
