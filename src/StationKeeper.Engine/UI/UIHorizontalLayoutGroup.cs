namespace StationKeeper.Engine.UI;

/// <summary>Children left to right.</summary>
public sealed class UIHorizontalLayoutGroup : UILayoutGroup
{
    protected override int MainAxis => 0;
}
