using StationKeeper.Engine.Container;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Core;

/// <summary>
/// The bot's taste for rewards: it presses a boost offer on the HUD when it is free, and now and then when
/// it costs an advertisement (deciding once per offer, by its own seeded habits); in the reward window it
/// takes the reward the way it decided — the advertisement button for a boost, a VIP or a first case,
/// the free button or, now and then, the advertisement for a later case or the reward station.
/// </summary>
public sealed partial class Autoplay
{
    /// <summary>How often the bot watches an advertisement when a reward offers one.</summary>
    private const double AD_CHANCE = 0.35;

    private OffersFactory? _offers;
    private readonly List<MainWindowOffer> _offersDecided = new();
    private readonly List<MainWindowOffer> _offersDeclined = new();

    /// <summary>Offers the bot pressed, and rewards it took by watching an advertisement.</summary>
    public int OffersPressed { get; private set; }

    private void AttachRewards(DiContainer container) => _offers = container.TryResolve<OffersFactory>();

    /// <summary>Presses a boost offer it wants (a free one always); true when it pressed this frame.</summary>
    private bool PressOffer()
    {
        if (_offers is null || _windows is null || _windows.IsWindowOpened()) return false;
        var offers = _offers.Offers;
        // An offer is judged once while it shows; one that has gone is forgotten.
        for (var i = _offersDecided.Count - 1; i >= 0; i--)
        {
            var known = _offersDecided[i];
            if (known.State == MainWindowOffer.OfferState.Showing && Contains(offers, known)) continue;
            _offersDecided.RemoveAt(i);
            _offersDeclined.Remove(known);
        }
        for (var i = 0; i < offers.Count; i++)
        {
            var offer = offers[i];
            if (offer.State != MainWindowOffer.OfferState.Showing || offer.Button is not { } button) continue;
            if (!_offersDecided.Contains(offer))
            {
                _offersDecided.Add(offer);
                if (!offer.IsFree && !(Habits?.Chance(AD_CHANCE) ?? false)) _offersDeclined.Add(offer);
            }
            if (_offersDeclined.Contains(offer)) continue;
            Press(button);
            if (_pressed is null) continue;
            OffersPressed++;
            return true;
        }
        return false;
    }

    private static bool Contains(IReadOnlyList<MainWindowOffer> offers, MainWindowOffer offer)
    {
        for (var i = 0; i < offers.Count; i++)
            if (ReferenceEquals(offers[i], offer)) return true;
        return false;
    }

    /// <summary>The reward window's button the bot presses.</summary>
    private BaseButton? ChooseReward(RewardWindow window)
    {
        if (window.Data is not { } data) return window.IsCloseLocked ? null : window.CloseButton;
        var adShown = window.AdButton is { GameObject.ActiveInHierarchy: true };
        var getShown = window.GetButton is { GameObject.ActiveInHierarchy: true };
        if (!getShown) return adShown ? window.AdButton : window.CloseButton;
        if (adShown && data.AdReward > data.BaseReward && (Habits?.Chance(AD_CHANCE) ?? false)) return window.AdButton;
        return window.GetButton;
    }
}
