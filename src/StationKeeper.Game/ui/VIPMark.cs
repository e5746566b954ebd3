/*
 * Shows or hides the mark by switching its whole game object, and Init leaves it shown.
 */
namespace StationKeeper.Game.UI;

/// <summary>The star over a VIP prisoner.</summary>
public sealed class VIPMark : WorldUiPiece
{
    public bool IsShown => GameObject.ActiveSelf;

    public override void Init() => Show();

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
