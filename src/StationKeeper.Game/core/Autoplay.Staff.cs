using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Core;

/// <summary>The bot's staff sense: work a hired staff member does is left to it.</summary>
public sealed partial class Autoplay
{
    /// <summary>A cashier stands at this register: it serves the queue.</summary>
    private static bool LeftToStaff(CashRegisterPoint register) => register.CashierAtService;

    /// <summary>Officers are hired: they fetch the waiting prisoners.</summary>
    private bool OfficersFetch() => _units is not null && _units.GetAllSecurityPoliceman().Count > 0;
}
