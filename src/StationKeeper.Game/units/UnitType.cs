namespace StationKeeper.Game.Units;

/// <summary>Kind of a unit: the key of its balance record. Stored by number.</summary>
public enum UnitType
{
    Player = 0,
    Prisoner = 1,
    AIUnit = 2,
    Waiter = 3,
    Visitor = 4,
    AIPolicemanSecurity = 5,
    AIPolicemanClerk = 6,
    AIPolicemanAssistant = 7,
    AICashier = 8,
    AICarPoliceman = 9,
    VIPPrisoner = 10,
}
