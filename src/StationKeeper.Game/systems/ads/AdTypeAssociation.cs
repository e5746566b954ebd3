/*
 * Maps an ad placement to the reward kind by its position in a fixed table, so the order of the
 * table's rows has to follow the numeric values of AdPlacement. MediationWrapper.ShowReward calls
 * it for each rewarded video before handing the result to the facade.
 */
namespace StationKeeper.Game.Systems;

/// <summary>Translates the game's placement into the reward kind the publisher's facade expects.</summary>
public static class AdTypeAssociation
{
    /// <summary>
    /// Numeric value of the placement that owns row 0; moving it shifts every row of the table.
    /// </summary>
    private const int FIRST = (int)AdPlacement.BoostSpeedUp;

    // Index = placement - 2, for placements 2 to 33.
    private static readonly AdRewardType[] _table =
    [
        AdRewardType.boost_speed,
        AdRewardType.boost_income,
        AdRewardType.boost_prisoners,
        AdRewardType.other,
        AdRewardType.other,
        AdRewardType.other,
        AdRewardType.other,
        AdRewardType.other,
        AdRewardType.upgrade_window,
        AdRewardType.rewarded_case,
        AdRewardType.vip_prisoner,
        AdRewardType.reward_point,
        AdRewardType.upgrade_room1_income,
        AdRewardType.upgrade_room1_speed,
        AdRewardType.upgrade_room1_cashier,
        AdRewardType.upgrade_room2_income,
        AdRewardType.upgrade_room2_speed,
        AdRewardType.upgrade_room2_cashier,
        AdRewardType.upgrade_room3_income,
        AdRewardType.upgrade_room3_speed,
        AdRewardType.upgrade_room3_cashier,
        AdRewardType.upgrade_security_count,
        AdRewardType.upgrade_security_speed,
        AdRewardType.upgrade_security_capacity,
        AdRewardType.upgrade_skills_collect_range,
        AdRewardType.upgrade_skills_criminal_capacity,
        AdRewardType.upgrade_skills_item_capacity,
        AdRewardType.upgrade_skills_player_speed,
        AdRewardType.upgrade_clerks_count,
        AdRewardType.upgrade_clerks_speed,
        AdRewardType.upgrade_assistents_count,
        AdRewardType.upgrade_assistents_speed,
    ];

    public static AdRewardType PlacementToRewardType(AdPlacement placement)
    {
        var index = (int)placement - FIRST;
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both ends: the placement just below FIRST gives -1, which becomes 4294967295, and the
        // answer is other instead of an exception.
        return (uint)index < (uint)_table.Length ? _table[index] : AdRewardType.other;
    }
}
