namespace StationKeeper.Game.Stations;

/// <summary>Kind of a station: set on the station in the level and the key of its balance record. Stored by number.</summary>
public enum PointType
{
    None = 0,
    BaseGenerator = 1,
    NewArea = 2,
    NextLevel = 3,
    PrisonerPoint = 4,
    PrisonerSpawnPoint = 5,
    PrisonerCell = 6,
    VisitorSpawnPoint = 7,
    VisitorPoint = 8,
    UpgradePolicePoint = 9,
    SpawnPolicePoint = 10,
    CellType1 = 11,
    CellType2 = 12,
    NewAreaPoint = 13,
    Trash = 14,
    RewardPoint = 15,
    ConvictedSpawnPoint = 16,
    ConvictedPoint = 17,
    JudgePoint = 18,
    CustomerSpawnPoint = 19,
    StayPoint = 20,
    CashRegister = 21,
    BuyPoint = 22,
    PoliceCarPoint = 23,
    CashStorage = 24,
    SWAT = 25,
    VIPPrisoner = 26,
    Exit = 27,
}
