namespace StationKeeper.Engine.UI;

/// <summary>Children top to bottom.</summary>
public sealed class UIVerticalLayoutGroup : UILayoutGroup
{
    protected override int MainAxis => 1;
}
