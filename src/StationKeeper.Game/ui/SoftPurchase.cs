using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>A money button's purchase: the price is paid in soft, or the player is told there is not enough.</summary>
public static class SoftPurchase
{
    public const string NO_GOLD = "No enough gold!";

    /// <summary>Pays <paramref name="price"/> when the player holds it (true); otherwise shows the message and pays nothing.</summary>
    public static bool TryPay(GameSystem game, UIFactory ui, float price)
    {
        if (!game.IsEnoughCurrency(GameParamType.Soft, price))
        {
            ui.SpawnMessage(NO_GOLD);
            return false;
        }
        game.SpendCurrency(GameParamType.Soft, price, SoftReceivedPlace.none);
        return true;
    }
}
