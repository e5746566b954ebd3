/*
 * Counts window and ad events as they happen and turns the counts into report blocks on demand.
 * Hook must run first, since events raised before it are not counted. It should run once per
 * container, because a second call would subscribe again and count the same event twice. The
 * handlers update a grand total and a per-placement entry together, which keeps the two in step.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Core;

/// <summary>
/// The run report's <c>windows</c> and <c>ads</c> blocks, counted from the window system's and the ad
/// system's own events: windows opened by type; rewarded videos requested, watched, cancelled and failed,
/// and interstitials shown, in total and by placement.
/// </summary>
public sealed class WindowsAdsReport
{
    private readonly Dictionary<string, int> _opened = new();
    private readonly Dictionary<AdPlacement, RewardedCounts> _rewarded = new();
    private readonly Dictionary<AdPlacement, int> _interstitials = new();
    private readonly RewardedCounts _rewardedTotal = new();
    private int _interstitialsShown;
    private SimulatedAdNetwork? _network;

    public IReadOnlyDictionary<string, int> Opened => _opened;
    public int RewardedRequested => _rewardedTotal.Requested;
    public int RewardedWatched => _rewardedTotal.Watched;
    public int RewardedCancelled => _rewardedTotal.Cancelled;
    public int InterstitialsShown => _interstitialsShown;

    public void Hook(DiContainer container)
    {
        // The key is the window's runtime type name without its namespace, so windows of one class
        // share a count. With no window system, the ad part below is still hooked.
        if (container.TryResolve<WindowsSystem>() is { } windows)
            windows.WindowOpenedEvent += w => _opened[w.GetType().Name] = _opened.GetValueOrDefault(w.GetType().Name) + 1;
        // Resolved before the early return, so the banner state is reported even when there is no
        // ad system.
        _network = container.TryResolve<SimulatedAdNetwork>();
        if (container.TryResolve<AdSystem>() is not { } ads) return;
        ads.OnRewardRequested += placement =>
        {
            _rewardedTotal.Requested++;
            Counts(placement).Requested++;
        };
        ads.OnRewardAnswered += (placement, success, result) =>
        {
            // An answer lands in exactly one outcome, and success is tested first, so the result
            // matters only when success is false: false with Canceled adds to cancelled, false
            // with another result adds to failed.
            var counts = Counts(placement);
            if (success)
            {
                _rewardedTotal.Watched++;
                counts.Watched++;
            }
            else if (result == AdResult.Canceled)
            {
                _rewardedTotal.Cancelled++;
                counts.Cancelled++;
            }
            else
            {
                _rewardedTotal.Failed++;
                counts.Failed++;
            }
        };
        ads.OnInterShown += placement =>
        {
            _interstitialsShown++;
            _interstitials[placement] = _interstitials.GetValueOrDefault(placement) + 1;
        };
    }

    /// <summary>
    /// A sorted copy, so later openings do not alter a block already built, unlike Opened, which
    /// shows the live counts.
    /// </summary>
    public Dictionary<string, object?> WindowsBlock() => new() { ["opened"] = new SortedDictionary<string, int>(_opened) };

    public Dictionary<string, object?> AdsBlock()
    {
        // Keys are placement names, so entries are ordered by text, not by enum value.
        var byPlacement = new SortedDictionary<string, object?>();
        foreach (var (placement, counts) in _rewarded) byPlacement[placement.ToString()] = counts.ToReport();
        var inters = new SortedDictionary<string, int>();
        foreach (var (placement, count) in _interstitials) inters[placement.ToString()] = count;
        // ToReport builds a new dictionary per call, so the key added next stays out of the stored
        // totals.
        var rewarded = _rewardedTotal.ToReport();
        rewarded["byPlacement"] = byPlacement;
        return new Dictionary<string, object?>
        {
            ["rewarded"] = rewarded,
            ["interstitials"] = new Dictionary<string, object?> { ["shown"] = _interstitialsShown, ["byPlacement"] = inters },
            ["bannerShown"] = _network?.IsBannerShown ?? false,
        };
    }

    private RewardedCounts Counts(AdPlacement placement)
    {
        // Creates the entry on first use, so a placement with no rewarded event is absent from the
        // report rather than listed with zeros.
        if (!_rewarded.TryGetValue(placement, out var counts)) _rewarded[placement] = counts = new RewardedCounts();
        return counts;
    }

    /// <summary>
    /// Must stay a reference type: the handlers increment the object Counts returns, and with a
    /// struct they would change only a copy.
    /// </summary>
    private sealed class RewardedCounts
    {
        public int Requested;
        public int Watched;
        public int Cancelled;
        public int Failed;

        public Dictionary<string, object?> ToReport() => new()
        {
            ["requested"] = Requested,
            ["watched"] = Watched,
            ["cancelled"] = Cancelled,
            ["failed"] = Failed,
        };
    }
}
