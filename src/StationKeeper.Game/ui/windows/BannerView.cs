using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>The stand-in banner advertisement: a strip along the screen edge, shown and hidden by the ad network.</summary>
public sealed class BannerView : Component
{
    public const string TEXT = "AD_BANNER";

    [SerializeField] private UILabel? _text = null;

    public bool IsShown => GameObject.ActiveSelf;

    public void Show()
    {
        if (_text is not null) _text.Text = PrettyPrint.ToLocalized(TEXT);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
