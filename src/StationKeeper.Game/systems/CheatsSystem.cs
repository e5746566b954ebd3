using StationKeeper.Engine.Container;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Development cheats: they work only in a development build (<c>--dev</c> or the project's <c>DevBuild</c>).</summary>
public sealed class CheatsSystem : ITickableSystem
{
    public const float CHEAT_MONEY = 100000f;

    [Inject] private GameSystem _game = null!;
    [Inject] private ProjectSettings _projectSettings = null!;

    public bool Enabled => _projectSettings.DevBuild;

    public void Tick(float deltaTime)
    {
    }

    /// <summary>The HUD money button's cheat: +100 000 money in a development build, nothing otherwise.</summary>
    public bool AddMoneyCheat()
    {
        if (!Enabled) return false;
        _game.AddCurrency(GameParamType.Soft, CHEAT_MONEY, SoftReceivedPlace.none);
        return true;
    }
}
