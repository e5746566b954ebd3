/*
 * Names what a rewarded video pays for, with each number written out so that reordering the
 * members leaves the values unchanged.
 */
namespace StationKeeper.Game.Systems;

/// <summary>The reward kinds the publisher's ad facade knows (its own numbering; sent with every rewarded video).</summary>
public enum AdRewardType
{
    /// <summary>
    /// Being zero, this is also what an unset field of this type reads as.
    /// </summary>
    rewarded_case = 0,
    boost_income = 1,
    boost_speed = 2,
    boost_prisoners = 3,
    vip_prisoner = 4,
    reward_point = 5,
    upgrade_window = 6,
    /// <summary>
    /// Rooms take three values each, so room r starts at 7 + 3 * (r - 1): room 2 speed is 10 + 1 =
    /// 11.
    /// </summary>
    upgrade_room1_income = 7,
    upgrade_room1_speed = 8,
    upgrade_room1_cashier = 9,
    upgrade_room2_income = 10,
    upgrade_room2_speed = 11,
    upgrade_room2_cashier = 12,
    upgrade_room3_income = 13,
    upgrade_room3_speed = 14,
    upgrade_room3_cashier = 15,
    upgrade_security_count = 16,
    upgrade_security_speed = 17,
    upgrade_security_capacity = 18,
    upgrade_skills_collect_range = 19,
    upgrade_skills_criminal_capacity = 20,
    upgrade_skills_item_capacity = 21,
    upgrade_skills_player_speed = 22,
    upgrade_clerks_count = 23,
    upgrade_clerks_speed = 24,
    upgrade_assistents_count = 25,
    upgrade_assistents_speed = 26,
    other = 27,
}
