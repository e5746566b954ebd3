namespace StationKeeper.Game.UI;

/// <summary>The kinds of interface pieces the <see cref="UIFactory"/> puts on screen.</summary>
public enum WorldUiKind
{
    Bubble = 0,
    OrderBubble = 1,
    ProgressBar = 2,
    MoneyText = 3,
    VipMark = 4,
    Message = 5,
    CurrencyIcon = 6,
}
