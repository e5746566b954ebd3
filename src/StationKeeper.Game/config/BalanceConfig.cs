using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Config;

/// <summary>
/// Every tuning number of the game: global constants and the station, unit, upgrade, skill, tutorial and
/// boost tables. Fields marked "not read" keep their place because stored balance files hold them.
/// Lookups take the first record in list order that matches.
/// </summary>
[Serializable]
public sealed class BalanceConfig
{
    public float StartSoft;
    public int MaxLevels;
    public float CollectDelay;
    public float DecreaseCollectDelayK;
    public float MinCollectDelay;
    public float YRotation;
    public float PrisonerTakeTime; // not read
    public float SpawnResourceDelay;
    public float TimeBeforeSpend;
    public float SpendMoneyValue;
    public float CollectItemDelay;
    public float UseSpendMoneyValueAfter;
    public float SoftValue;
    public float CollectMoneyDelay;
    public int SpawnSoftValue;
    public float SpawnMoneyDelay; // not read
    public float MainWindowOfferDuration = 60f;
    public float DelayBetweenOffers = 30f;
    public float OffersCycle = 60f; // not read
    public float PrisonerSeatTime; // not read
    public float PrisonerSpeedK;
    public int StayPointCount;
    public int StayPointCountExpand;
    public float LivingDelay;
    public float ChangeVisualDelay;
    public float AggressiveProgress;
    public float CanBeAggressiveAfter;
    public int OrderCompleteCount; // not read
    public int Prisoner1Done;
    public float TimeBeetwinMovement;
    public float TutorialAggressiveProgress;
    public float CaseTimer;
    public float FirstCopTimer;
    public float AfterSeatVipTimer;
    public float BuyCashierTimer;
    public float UpgradeCapacityTimer;
    public float SpeedBoostTimer; // not read
    public float MoneyBoostTimer; // not read
    public float MoneyCountBeforBuyCop;
    public int TutorialVipSoft;
    public CameraMoveConfig CameraMoveConfig = new();
    public CameraMoveConfig TutorialCameraMoveConfig = new();
    public List<LevelConfig> Levels = new(); // not read
    public List<UnitConfig> Units = new();
    public List<UpgradeParamConfig> UpgradePlayerParamConfig = new();
    public List<UpgradeParamConfig> UpgradePoliceParamConfig = new();
    public List<BasePointConfig> Points = new();
    public List<SkillConfig> Skills = new();
    public List<TutorialConfig> Tutorial = new();
    public List<BoostConfig> Boosts = new();
    public SWATMissionSettings SwatMissionSettings = new();
    public InterRepeatConfig InterstitialRepeatConfig = new();
    public RewardCaseConfig RewardCaseConfig = new();
    public ElitePrisonersConfig ElitePrisoners = new();
    public AggressivePrisoners AggressivePrisoners = new();

    /// <summary>The station record of that kind, or none.</summary>
    public BasePointConfig? GetPoint(PointType type)
    {
        foreach (var p in Points)
            if (p.Type == type) return p;
        return null;
    }

    /// <summary>The first unit record of that kind, or none.</summary>
    public UnitConfig? GetUnit(UnitType type)
    {
        foreach (var u in Units)
            if (u.UnitType == type) return u;
        return null;
    }

    /// <summary>The first unit record of that kind and look, or none.</summary>
    public UnitConfig? GetUnit(UnitType type, UnitSkinType skin)
    {
        foreach (var u in Units)
            if (u.UnitType == type && u.Skin == skin) return u;
        return null;
    }

    /// <summary>The player upgrade of that kind, or none.</summary>
    public UpgradeParamConfig? GetPlayerUpgrade(GameParamType type) => FindUpgrade(UpgradePlayerParamConfig, type);

    /// <summary>The staff upgrade of that kind, or none.</summary>
    public UpgradeParamConfig? GetPoliceUpgrade(GameParamType type) => FindUpgrade(UpgradePoliceParamConfig, type);

    /// <summary>The skill of that kind, or none.</summary>
    public SkillConfig? GetSkill(GameParamType type)
    {
        foreach (var s in Skills)
            if (s.Type == type) return s;
        return null;
    }

    /// <summary>The step of that tutorial (region) with that key, or none.</summary>
    public TutorialConfig? GetTutorialStep(int region, int stepId)
    {
        foreach (var t in Tutorial)
            if (t.Region == region && t.StepId == stepId) return t;
        return null;
    }

    /// <summary>Appends the steps of one tutorial (region) in list order.</summary>
    public void GetTutorialSteps(int region, List<TutorialConfig> results)
    {
        foreach (var t in Tutorial)
            if (t.Region == region) results.Add(t);
    }

    /// <summary>The boost with that id, or none.</summary>
    public BoostConfig? GetBoost(int id)
    {
        foreach (var b in Boosts)
            if (b.Id == id) return b;
        return null;
    }

    private static UpgradeParamConfig? FindUpgrade(List<UpgradeParamConfig> list, GameParamType type)
    {
        foreach (var u in list)
            if (u.Type == type) return u;
        return null;
    }
}
