namespace StationKeeper.Game.Units;

/// <summary>Look of a unit; the names are also the keys of the unit's bubble icons. Stored by number.</summary>
public enum UnitSkinType
{
    None = 0,
    Prisoner1 = 1,
    Prisoner2 = 2,
    Visitor = 3,
    PoliceMan = 4,
    PrisonerTutorial = 5,
    Civil = 6,
    Convicted = 7,
    Civil2 = 8,
    Prisoner_Bane = 9,
    Prisoner_Joker = 10,
}
