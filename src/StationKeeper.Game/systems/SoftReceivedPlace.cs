namespace StationKeeper.Game.Systems;

/// <summary>Where money came from or went (sent to analytics as text).</summary>
public enum SoftReceivedPlace
{
    none = 0,
    cashier_1_room_1 = 1,
    cashier_2_room_1 = 2,
    cashier_room_2 = 3,
    cashier_room_3 = 4,
    swat_mission = 5,
    auto_income_room_1 = 6,
    auto_income_room_2 = 7,
    reward_case = 8,
}
