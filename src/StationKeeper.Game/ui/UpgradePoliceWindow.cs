using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>
/// The staff-upgrade window: tabs of staff, room and player upgrades bought with money or an
/// advertisement. The station that opens it sets <see cref="PolicemanShow"/> first; its hire button
/// raises <see cref="PressedBuyButton"/>.
/// </summary>
public sealed class UpgradePoliceWindow : BaseWindow
{
    /// <summary>Which staff tab the next opening pre-selects.</summary>
    public UnitType PolicemanShow { get; set; } = UnitType.AIPolicemanSecurity;

    /// <summary>The room of the last opening (0: the player's own upgrades).</summary>
    public int RoomId { get; private set; }

    /// <summary>The window's hire button was pressed.</summary>
    public event Action? PressedBuyButton;

    /// <summary>Opens for the room given first; without one it declines (and so never holds the player).</summary>
    public override bool Open(object[] list)
    {
        if (list.Length == 0 || list[0] is not int roomId) return false;
        RoomId = roomId;
        return base.Open(list);
    }

    /// <summary>The hire button's click.</summary>
    public void OnPressedBuyButton() => PressedBuyButton?.Invoke();
}
