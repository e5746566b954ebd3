namespace StationKeeper.Engine.UI;

/// <summary>Sizes its element to its preferred size (children of its layout group, or its label's text).</summary>
public sealed class UIContentSizeFitter : UIBehaviour
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.PreferredSize;
}
