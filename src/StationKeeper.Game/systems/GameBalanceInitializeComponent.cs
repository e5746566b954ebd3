using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;

namespace StationKeeper.Game.Systems;

/// <summary>Loading step: puts the designed balance record in place before any system reads it.</summary>
public sealed class GameBalanceInitializeComponent : BaseComponent
{
    [Inject] private GameBalanceConfigs _balance = null!;

    public override void Start()
    {
        _balance.SetDefaultBalance();
        End();
    }
}
