using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Units;

/// <summary>
/// The police staff: how many officers, clerks, judge assistants and cashiers are hired, how fast they
/// walk, how many prisoners an officer escorts, what the next upgrade costs — and who gets which job.
/// Staff are hired at free police spawn pads through the unit factory; officers are sent to prisoners as
/// they reach the benches or as officers report free. The upgrade list is the staff's save record and is
/// turned back into living staff at load. Raising a level spends nothing: the window pays first.
/// </summary>
public sealed partial class AIPoliceSystem
{
    /// <summary>Register place ids a room-1 cashier set covers.</summary>
    public static readonly int[] ROOM1_CASHIER_PLACES = [0, 3];
    public const int ROOM2_CASHIER_PLACE = 1;
    public const int ROOM3_CASHIER_PLACE = 2;
    public const string NO_CASH_REGISTER = "No cash register with place id {0} for a cashier";

    private List<UpgradableParam> _upgradeParamConfig = new();
    private readonly List<AIUnit> _candidates = new();
    private readonly List<BasePointView> _spawnPoints = new();
    private readonly Action<AIUnit, IUnitOwner?> _onUnitChangeOwner;
    private readonly Action<AIPolicemanSecurity> _onPolicemanFree;
    private readonly Action<AIPolicemanSecurity, BasePrisonCell, int> _onPutCriminals;

    [Inject] private UnitFactory _unitFactory = null!;
    [Inject] private PointsFactory _points = null!;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private AppEventProvider _provider = null!;

    public AIPoliceSystem(LevelSystem levelSystem)
    {
        _onUnitChangeOwner = OnUnitChangeOwner;
        _onPolicemanFree = OnPolicemanFree;
        _onPutCriminals = (_, _, count) => OnStaffJailed?.Invoke(count);
        levelSystem.OnAllInited += OnAllInited;
        levelSystem.OnDestroyLevel += OnLevelDestroyed;
    }

    /// <summary>Every station is set up: the cars and judges are heard from now on.</summary>
    private void OnAllInited()
    {
        ListenCars();
        ListenJudges();
    }

    /// <summary>A staff upgrade went up one level (after its effect).</summary>
    public event Action<GameParamType>? OnParamUpgraded;

    /// <summary>A staff member was hired: its kind.</summary>
    public event Action<UnitType>? OnStaffHired;

    /// <summary>Officers put this many prisoners into a cell.</summary>
    public event Action<int>? OnStaffJailed;

    /// <summary>The current entries, in configuration order (what the save stores).</summary>
    public List<UpgradableParam> UpgradableParams => _upgradeParamConfig;

    private List<UpgradeParamConfig> Ladders => _balance.DefaultBalance.UpgradePoliceParamConfig;

    /// <summary>Every configured staff upgrade at level 1 (a kind without a level 1 keeps an empty entry).</summary>
    public void Init()
    {
        UpgradeLadder.AppendLevelOne(_upgradeParamConfig, Ladders, stopAtMissing: false);
        _unitFactory.OnUnitChangeOwner -= _onUnitChangeOwner;
        _unitFactory.OnUnitChangeOwner += _onUnitChangeOwner;
    }

    // ===================================================================== upgrades

    public void UpgradeParam(GameParamType type)
    {
        var entry = UpgradeLadder.Find(_upgradeParamConfig, type);
        if (entry is null) return;
        var next = UpgradeLadder.Ladder(Ladders, type)?.GetLevel(UpgradeLadder.CurrentLevel(entry) + 1);
        if (next is null) return;
        entry.ParamValueConfig = next;
        switch (type)
        {
            case GameParamType.SecurityCount:
                SpawnPoliceMan(UnitType.AIPolicemanSecurity, true);
                _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.BuyUpgrade, type);
                break;
            case GameParamType.ClerkCount:
                SpawnPoliceMan(UnitType.AIPolicemanClerk, true);
                break;
            case GameParamType.AssistantCount:
                SpawnPoliceMan(UnitType.AIPolicemanAssistant, true);
                break;
            case GameParamType.SecuritySpeed:
                ApplySpeed(UnitType.AIPolicemanSecurity);
                break;
            case GameParamType.ClerkSpeed:
                ApplySpeed(UnitType.AIPolicemanClerk);
                break;
            case GameParamType.AssistantSpeed:
                ApplySpeed(UnitType.AIPolicemanAssistant);
                break;
            case GameParamType.SecurityCapacity:
                ApplyCapacity(UnitType.AIPolicemanSecurity);
                break;
            case GameParamType.CashierRoom1:
                HireCashierSet(1, true);
                _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.BuyCashier);
                break;
            case GameParamType.CashierRoom2:
                HireCashierSet(2, true);
                _provider.TriggerEvent(AppEventType.Tutorial, GameEvents.BuyRoom2Clerk);
                break;
            case GameParamType.CashierRoom3:
                HireCashierSet(3, true);
                break;
        }
        _provider.TriggerEvent(AppEventType.Analytics, GameEvents.BuyUpgrade, type);
        OnParamUpgraded?.Invoke(type);
    }

    /// <summary>The price of the next level; 0 for a kind not in the list.</summary>
    public int GetPrice(GameParamType type) => UpgradeLadder.Find(_upgradeParamConfig, type)?.ParamValueConfig?.Price ?? 0;

    /// <summary>The current level; 0 for a kind not in the list.</summary>
    public int GetLevel(GameParamType type) => UpgradeLadder.Find(_upgradeParamConfig, type) is { } entry ? UpgradeLadder.CurrentLevel(entry) : 0;

    /// <summary>The value at the current level (or the next one); 0 when missing.</summary>
    public float GetParamValue(GameParamType type, bool nextLevel)
    {
        var entry = UpgradeLadder.Find(_upgradeParamConfig, type);
        if (entry is null) return 0f;
        if (!nextLevel) return entry.ParamValueConfig?.Value ?? 0f;
        return UpgradeLadder.Ladder(Ladders, type)?.GetLevel(UpgradeLadder.CurrentLevel(entry) + 1)?.Value ?? 0f;
    }

    /// <summary>No next level (also without a configuration); false for a kind not in the list.</summary>
    public bool IsCap(GameParamType type)
    {
        var entry = UpgradeLadder.Find(_upgradeParamConfig, type);
        if (entry is null) return false;
        return UpgradeLadder.Ladder(Ladders, type)?.GetLevel(UpgradeLadder.CurrentLevel(entry) + 1) is null;
    }

    /// <summary>A next level exists; a speed also needs at least one staff member of its kind.</summary>
    public bool CanUpgrade(GameParamType type)
    {
        var entry = UpgradeLadder.Find(_upgradeParamConfig, type);
        if (entry is null || UpgradeLadder.Ladder(Ladders, type)?.GetLevel(UpgradeLadder.CurrentLevel(entry) + 1) is null) return false;
        return type switch
        {
            GameParamType.SecuritySpeed => _unitFactory.GetAllSecurityPoliceman().Count > 0,
            GameParamType.ClerkSpeed => _unitFactory.GetAllClerkPoliceman().Count > 0,
            GameParamType.AssistantSpeed => _unitFactory.GetAllAssistantPoliceman().Count > 0,
            _ => true,
        };
    }

    // ===================================================================== save

    /// <summary>
    /// Adopts the saved list and hires the staff it describes (waiting for work, not sent anywhere yet),
    /// then applies speeds and the officers' capacity. Kinds the save does not know join at level 1.
    /// </summary>
    public void LoadSave(List<UpgradableParam> upgradableParams)
    {
        _upgradeParamConfig = upgradableParams;
        UpgradeLadder.AddMissingAtLevelOne(_upgradeParamConfig, Ladders);
        for (var i = 0; i < _upgradeParamConfig.Count; i++)
        {
            var entry = _upgradeParamConfig[i];
            var count = (int)(entry.ParamValueConfig?.Value ?? 0f);
            for (var n = 0; n < count; n++)
            {
                switch (entry.GameParamType)
                {
                    case GameParamType.SecurityCount:
                        SpawnPoliceMan(UnitType.AIPolicemanSecurity, false);
                        break;
                    case GameParamType.ClerkCount:
                        SpawnPoliceMan(UnitType.AIPolicemanClerk, false);
                        break;
                    case GameParamType.AssistantCount:
                        SpawnPoliceMan(UnitType.AIPolicemanAssistant, false);
                        break;
                    case GameParamType.CashierRoom1:
                        HireCashierSet(1, false);
                        break;
                    case GameParamType.CashierRoom2:
                        HireCashierSet(2, false);
                        break;
                    case GameParamType.CashierRoom3:
                        HireCashierSet(3, false);
                        break;
                }
            }
        }
        ApplySpeed(UnitType.AIPolicemanSecurity);
        ApplySpeed(UnitType.AIPolicemanClerk);
        ApplySpeed(UnitType.AIPolicemanAssistant);
        ApplyCapacity(UnitType.AIPolicemanSecurity);
    }

    // ===================================================================== hiring

    /// <summary>Hires one staff member of <paramref name="unitType"/> at the first free pad of its kind (a cashier needs none); none when no pad is free.</summary>
    public Component? SpawnPoliceMan(UnitType unitType, bool activatePoliceman)
    {
        if (unitType == UnitType.AICashier)
        {
            var cashier = _unitFactory.SpawnAIPoliceman(unitType);
            if (cashier is not null) OnStaffHired?.Invoke(unitType);
            return cashier;
        }
        var pad = FirstFreeSpawnPoint(unitType);
        if (pad is null) return null;
        var staff = _unitFactory.SpawnAIPoliceman(unitType);
        if (staff is null) return null;
        pad.SetFree(false);
        var spawn = pad.SpawnPoint ?? pad.Transform;
        switch (staff)
        {
            case AIPolicemanSecurity security:
                security.SetSpawnPosition(pad);
                security.SetPosition(spawn.Position);
                security.SetRotation(spawn.Rotation);
                security.OnFree -= _onPolicemanFree;
                security.OnFree += _onPolicemanFree;
                security.OnPutCriminals -= _onPutCriminals;
                security.OnPutCriminals += _onPutCriminals;
                ApplySpeed(UnitType.AIPolicemanSecurity);
                ApplyCapacity(UnitType.AIPolicemanSecurity);
                if (activatePoliceman) OnPolicemanFree(security);
                break;
            case AIPolicemanClerk clerk:
                PlaceFacingAway(clerk, spawn);
                PlaceClerk(clerk, activatePoliceman);
                ApplySpeed(UnitType.AIPolicemanClerk);
                break;
            case AIPolicemanAssistant assistant:
                PlaceFacingAway(assistant, spawn);
                PlaceAssistant(assistant);
                ApplySpeed(UnitType.AIPolicemanAssistant);
                break;
        }
        OnStaffHired?.Invoke(unitType);
        return staff;
    }

    /// <summary>Clerks and assistants stand on their pad turned half round.</summary>
    private static void PlaceFacingAway(PoliceStaffView staff, Transform spawn)
    {
        staff.SetPosition(spawn.Position);
        staff.SetRotation(spawn.Rotation * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI));
    }

    /// <summary>Hires a cashier and stands it at the register with that place id; none when either is missing.</summary>
    public AICashier? SpawnCashier(int placeId, bool activatePoliceman)
    {
        if (GetCashRegisterPoint(placeId) is not { } register)
        {
            Log.Warning(string.Format(NO_CASH_REGISTER, placeId));
            return null;
        }
        if (SpawnPoliceMan(UnitType.AICashier, activatePoliceman) is not AICashier cashier) return null;
        cashier.SetCashPoint(register);
        return cashier;
    }

    private void HireCashierSet(int room, bool activate)
    {
        switch (room)
        {
            case 1:
                for (var i = 0; i < ROOM1_CASHIER_PLACES.Length; i++) SpawnCashier(ROOM1_CASHIER_PLACES[i], activate);
                break;
            case 2:
                SpawnCashier(ROOM2_CASHIER_PLACE, activate);
                break;
            case 3:
                SpawnCashier(ROOM3_CASHIER_PLACE, activate);
                break;
        }
    }

    private PoliceSpawnPoint? FirstFreeSpawnPoint(UnitType unitType)
    {
        var pads = GetAllSpawnPolicePoint(unitType);
        for (var i = 0; i < pads.Count; i++)
            if (pads[i] is PoliceSpawnPoint { IsFree: true } pad) return pad;
        return null;
    }

    /// <summary>The police spawn pads for <paramref name="unitType"/>, in registry order (a shared list).</summary>
    public List<BasePointView> GetAllSpawnPolicePoint(UnitType unitType)
    {
        _spawnPoints.Clear();
        var pads = _points.GetPointsViewTypeOf(PointType.SpawnPolicePoint);
        for (var i = 0; i < pads.Count; i++)
            if (pads[i] is PoliceSpawnPoint pad && pad.PoliceType == unitType) _spawnPoints.Add(pad);
        return _spawnPoints;
    }

    public CashRegisterPoint? GetCashRegisterPoint(int placeId) => _points.GetPointByPlaceId(PointType.CashRegister, placeId) as CashRegisterPoint;

    // ===================================================================== speed and capacity

    public void ApplySpeed(UnitType unitType)
    {
        var type = unitType switch
        {
            UnitType.AIPolicemanSecurity => GameParamType.SecuritySpeed,
            UnitType.AIPolicemanClerk => GameParamType.ClerkSpeed,
            UnitType.AIPolicemanAssistant => GameParamType.AssistantSpeed,
            _ => GameParamType.None,
        };
        if (UpgradeLadder.Find(_upgradeParamConfig, type)?.ParamValueConfig is not { } record) return;
        switch (unitType)
        {
            case UnitType.AIPolicemanSecurity:
                ApplySpeed(_unitFactory.GetAllSecurityPoliceman(), record.Value);
                break;
            case UnitType.AIPolicemanClerk:
                ApplySpeed(_unitFactory.GetAllClerkPoliceman(), record.Value);
                break;
            case UnitType.AIPolicemanAssistant:
                ApplySpeed(_unitFactory.GetAllAssistantPoliceman(), record.Value);
                break;
        }
    }

    private static void ApplySpeed<T>(List<T> staff, float speed) where T : PoliceStaffView
    {
        for (var i = 0; i < staff.Count; i++) staff[i].ApplySpeed(speed);
    }

    /// <summary>Every officer escorts the capacity value rounded to the nearest whole number (halves to even).</summary>
    public void ApplyCapacity(UnitType unitType)
    {
        if (unitType != UnitType.AIPolicemanSecurity) return;
        if (UpgradeLadder.Find(_upgradeParamConfig, GameParamType.SecurityCapacity)?.ParamValueConfig is not { } record) return;
        var capacity = (int)MathF.Round(record.Value, MidpointRounding.ToEven);
        var officers = _unitFactory.GetAllSecurityPoliceman();
        for (var i = 0; i < officers.Count; i++) officers[i].ApplyCapacity(capacity);
    }

    // ===================================================================== dispatching officers

    /// <summary>Some prisoner waits on an arrival bench.</summary>
    public bool HaveCriminal()
    {
        var units = _unitFactory.GetAllUnit();
        for (var i = 0; i < units.Count; i++)
            if (IsWaitingOnBench(units[i])) return true;
        return false;
    }

    public bool HaveJudgeCriminal() => HaveCriminal();

    private static bool IsWaitingOnBench(AIUnit unit) => unit.Owner is PrisonerSeatsPoint && unit.State == UnitState.Waiting;

    public AIPolicemanSecurity? FindFreePolicemanSecurity() => FirstFree(_unitFactory.GetAllSecurityPoliceman());

    private static T? FirstFree<T>(List<T> staff) where T : PoliceStaffView
    {
        for (var i = 0; i < staff.Count; i++)
            if (staff[i].IsFree) return staff[i];
        return null;
    }

    /// <summary>The first officer waiting for a free cell whose current prisoner has <paramref name="skin"/>.</summary>
    public AIPolicemanSecurity? FindWaitPolicemanCriminalTypeOf(UnitSkinType skin)
    {
        var officers = _unitFactory.GetAllSecurityPoliceman();
        for (var i = 0; i < officers.Count; i++)
        {
            var officer = officers[i];
            if (officer.PolicemanSecurityState == AIPolicemanSecurityState.WaitFreeCell && officer.CurrentCriminal?.Skin == skin) return officer;
        }
        return null;
    }

    /// <summary>A prisoner sat down on a bench: the first free officer fetches it, unless it escorts another skin.</summary>
    private void OnUnitChangeOwner(AIUnit unit, IUnitOwner? owner)
    {
        if (unit.Skin == UnitSkinType.PrisonerTutorial || owner is not PrisonerSeatsPoint) return;
        // The owner change of a take from a bench names the bench too: only a prisoner still waiting is work.
        if (unit.State != UnitState.Waiting) return;
        var officer = FindFreePolicemanSecurity();
        if (officer is null) return;
        var escorted = officer.Criminals;
        if (escorted.Count > 0 && escorted[0].Skin != unit.Skin) return;
        officer.GoToCriminal(unit);
    }

    /// <summary>An officer can take more: send it to a waiting prisoner (of its followers' skin while it has any), drawn at random.</summary>
    private void OnPolicemanFree(AIPolicemanSecurity policemanSecurity)
    {
        try
        {
            var escorted = policemanSecurity.Criminals;
            var hasSkin = escorted.Count > 0;
            var skin = hasSkin ? escorted[0].Skin : UnitSkinType.None;
            _candidates.Clear();
            var units = _unitFactory.GetAllUnit();
            for (var i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                if (unit.Skin == UnitSkinType.PrisonerTutorial || !IsWaitingOnBench(unit)) continue;
                if (hasSkin && unit.Skin != skin) continue;
                _candidates.Add(unit);
            }
            if (_candidates.Count == 0) return;
            var chosen = _candidates[Core.Random.Range(0, _candidates.Count)];
            _candidates.Clear();
            policemanSecurity.GoToCriminal(chosen);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    // ===================================================================== level

    private void OnLevelDestroyed()
    {
        var officers = _unitFactory.GetAllSecurityPoliceman();
        for (var i = 0; i < officers.Count; i++)
        {
            officers[i].OnFree -= _onPolicemanFree;
            officers[i].OnPutCriminals -= _onPutCriminals;
        }
        StopListeningCars();
        StopListeningJudges();
    }
}
