/*
 * Runs the Init of each injected system in a fixed order inside one Start call; End comes last, so
 * an exception from any of them leaves the step unfinished.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Game.Items;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

/// <summary>Loading step: every game system creates its parameters and timers with new-game values, before the save is read.</summary>
public sealed class InitGameSystems : BaseComponent
{
    [Inject] private GameSystem _gameSystem = null!;
    [Inject] private AIPoliceSystem _aiPoliceSystem = null!;
    [Inject] private SaveSystem _saveSystem = null!;
    [Inject] private CollectableItemsFactory _itemsFactory = null!;
    [Inject] private OffersFactory _offersFactory = null!;
    [Inject] private TutorialSystem _tutorialSystem = null!;
    [Inject] private UIFactory _uiFactory = null!;
    [Inject] private PlayerView _player = null!;
    [Inject] private UpgradePlayerSystem _upgradePlayerSystem = null!;

    public override void Start()
    {
        // GameSystem.Soft throws until this has run, so it must stay ahead of any Init that reads
        // the money.
        _gameSystem.Init();
        _aiPoliceSystem.Init();
        _saveSystem.Init();
        _itemsFactory.Init();
        _offersFactory.Init();
        _tutorialSystem.Init();
        // InitGameUI calls this Init as well, so it has to tolerate a second run.
        _uiFactory.Init();
        _player.Init();
        _upgradePlayerSystem.Init();
        End();
    }
}
