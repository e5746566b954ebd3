using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Game.Stations;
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
    private RewardFactory? _rewardCases;
    private readonly List<MainWindowOffer> _offersDecided = new();
    private readonly List<MainWindowOffer> _offersDeclined = new();

    /// <summary>Offers the bot pressed, and rewards it took by watching an advertisement.</summary>
    public int OffersPressed { get; private set; }

    private void AttachRewards(DiContainer container)
    {
        _offers = container.TryResolve<OffersFactory>();
        _rewardCases = container.TryResolve<RewardFactory>();
    }

    /// <summary>A reward errand: the nearest case lying on the floor, a SWAT delivery, or the reward station once half full.</summary>
    private Vector3? RewardErrand() => RewardCaseToTake() ?? VipToTake() ?? SwatErrand() ?? RewardStationToClaim();

    /// <summary>A VIP prisoner waiting at its spot, when the player can lead one more to a cell with room.</summary>
    private Vector3? VipToTake()
    {
        if (EscortFull() || !AnyCellWithRoom()) return null;
        var spots = Kinds()._vipSpots;
        for (var i = 0; i < spots.Count; i++)
            if (spots[i] is { CurrentUnit: not null, InteractiveView: { GameObject.ActiveInHierarchy: true } zone }) return Reenter(zone.Transform.Position);
        return null;
    }

    /// <summary>
    /// The SWAT van waits for items: gather what it still wants from the generators (as much of each kind as
    /// it asks for, while the hands have room and a generator has stock), then stand in its zone to hand over.
    /// </summary>
    private Vector3? SwatErrand()
    {
        if (_swatErrand.Has(_round, out var kept)) return kept;
        return _swatErrand.Keep(_round, FindSwatErrand());
    }

    private Vector3? FindSwatErrand()
    {
        var swats = Kinds()._swats;
        for (var i = 0; i < swats.Count; i++)
        {
            if (swats[i] is not { IsBought: true, State: PointState.Available, InteractiveView: { } zone } swat) continue;
            var wanted = swat.RequiredResources;
            if (wanted.Count == 0) continue;
            var carrying = false;
            for (var k = 0; k < wanted.Count; k++)
            {
                var carried = Carried(wanted[k].Type);
                if (carried > 0) carrying = true;
                if (carried >= wanted[k].Count || HandsFull()) continue;
                if (GeneratorOf(wanted[k].Type) is not { Stock: > 0, CollectZone.GameObject.ActiveInHierarchy: true }) continue;
                return Fetch(wanted[k].Type, wanted[k].Count);
            }
            if (carrying) return zone.Transform.Position;
            for (var k = 0; k < wanted.Count; k++)
            {
                var generator = GeneratorOf(wanted[k].Type);
                if (generator?.CollectZone is not { GameObject.ActiveInHierarchy: true }) continue;
                return Fetch(wanted[k].Type, wanted[k].Count);
            }
        }
        return null;
    }

    /// <summary>
    /// A SWAT mission under way gets its turn ahead of the court's and the visitors' errands (which never run
    /// out once the rooms are busy): it pays far more than they do, and its van leaves when its time is up.
    /// Not in a guide: the guide keeps the bot to its own errands.
    /// </summary>
    private Vector3? SwatTurn() => InTutorial ? null : SwatErrand();

    /// <summary>The SWAT window's Collect once the mission is complete; otherwise the window is left to close by itself.</summary>
    private BaseButton? ChooseSwat(SwatWindow window) =>
        window.CollectButton is { Interactable: true } collect ? collect : _watchedFor >= IDLE_WINDOW_SECONDS ? window.CloseButton : null;

    private Vector3? RewardCaseToTake()
    {
        if (_rewardCases is null) return null;
        var cases = _rewardCases.Cases;
        var here = _player.Transform.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < cases.Count; i++)
        {
            if (cases[i].IsPaid || cases[i].Zone is not { GameObject.ActiveInHierarchy: true } zone) continue;
            var d = Vector3.DistanceSquared(zone.Transform.Position, here);
            if (d >= bestDistance) continue;
            best = zone.Transform.Position;
            bestDistance = d;
        }
        return best;
    }

    private Vector3? RewardStationToClaim()
    {
        var stations = Kinds()._rewardStations;
        for (var i = 0; i < stations.Count; i++)
        {
            if (stations[i] is not { IsBought: true, InteractiveView: { GameObject.ActiveInHierarchy: true } zone } station) continue;
            if (station.RewardCount <= 0 || station.CurrentReward * 2 < station.RewardCount) continue;
            // Standing in the zone already: step out, the claim happens on the way in.
            if (Vector3.DistanceSquared(zone.Transform.Position, _player.Transform.Position) < 0.25f && station.CurrentReward < station.RewardCount)
                return zone.Transform.Position + new Vector3(0f, 0f, 2f);
            return zone.Transform.Position;
        }
        return null;
    }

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
