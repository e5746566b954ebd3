using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>
/// The riot keeper: how many prisoners may riot at once. It starts at the balance's start count for each
/// level; every open room adds its share when it is bought or restored.
/// </summary>
public sealed class AggressiveView : BaseView
{
    public const int CONSTRUCTION_COUNT = 2;

    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private LevelSystem _levels = null!;

    private int _shares;

    /// <summary>How many prisoners may riot at once: the balance's start count and the shares of the open rooms.</summary>
    public int AggressiveCount => (_balance?.DefaultBalance.AggressivePrisoners.StartCount ?? CONSTRUCTION_COUNT) + _shares;

    protected override void Awake()
    {
        if (_levels is null) return;
        _levels.OnDestroyLevel -= Init;
        _levels.OnDestroyLevel += Init;
    }

    /// <summary>Back to the start count (a level going away takes its rooms' shares with it).</summary>
    public override void Init() => _shares = 0;

    /// <summary>A room opened: its share of rioters is added.</summary>
    public void IncreaseAggressiveCount(int value) => _shares += value;

    public override void OnDestroy()
    {
        if (_levels is not null) _levels.OnDestroyLevel -= Init;
    }
}
