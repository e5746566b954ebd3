namespace StationKeeper.Engine.UI;

/// <summary>Overrides what a layout group or size fitter reads of an element. Negative values mean "not set".</summary>
public sealed class UILayoutElement : UIBehaviour
{
    public float PreferredWidth = -1f;
    public float PreferredHeight = -1f;

    /// <summary>The element keeps its own place; layout groups pass over it.</summary>
    public bool IgnoreLayout;
}
