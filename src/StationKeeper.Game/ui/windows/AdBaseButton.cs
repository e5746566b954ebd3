using StationKeeper.Engine.Scene;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>The button of an action paid for by watching an advertisement; it knows the advertisement's placement.</summary>
public sealed class AdBaseButton : BaseButton
{
    [SerializeField] private AdPlacement _placement = AdPlacement.None;

    public AdPlacement AdPlacement
    {
        get => _placement;
        set => _placement = value;
    }
}
