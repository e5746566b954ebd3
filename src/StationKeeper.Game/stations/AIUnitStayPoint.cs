using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// One queue place of a cash register: where a unit stands and waits its turn. Place 1 is the service
/// place. The unit leaving pays here (<see cref="SpawnMoney"/>). Unlocked with its register by a purchase zone.
/// </summary>
public class AIUnitStayPoint : BasePointView, IAIUnitPoint, IBuyElement, IGameProgress
{
    public const float BILL_INTERVAL = 0.02f;
    public const int COLLECT_EXTRA_STEPS = 50;

    [SerializeField] protected Transform? _stayPoint = default;
    [SerializeField] protected int _pointId = default;

    [Inject] private BoostSystem _boosts = null!;
    [Inject] private RewardFactory _rewards = null!;
    [Inject] private GameFlags _flags = null!;

    protected BaseUnitView? _currentUnit;
    private CashRegisterPoint? _cashRegister;
    private int _softCount;
    private Vector3 _billFrom;
    private InvokeCallback? _billCallback;
    private Action<BaseUnitView>? _onReplace;
    private Action? _spawnMoneyFromCustomer;

    public event Action? StopSpawnMoney;
    /// <summary>Someone (a released prisoner, a convicted unit, the car policeman) reached this place.</summary>
    public event Action<BaseUnitView>? OnPrisonerCame;
    public event Action? OnLiving;

    /// <summary>A receipt was handed to the unit standing here.</summary>
    public event Action? OnServe;

    public bool IsFree { get; set; } = true;

    public override int PlaceId => _pointId;

    public BaseUnitView? CurrentUnit => _currentUnit;

    public CashRegisterPoint? CashRegister => _cashRegister;

    /// <summary>Bills of the last payment.</summary>
    public int SoftCount => _softCount;

    public virtual bool CanComeOver() => IsFree;

    public virtual void OnUnitComing(BaseUnitView unit)
    {
        IsFree = false;
        _onReplace ??= OnUnitReplace;
        _spawnMoneyFromCustomer ??= SpawnMoneyFromCustomer;
        unit.OnReplace.Remove(_onReplace);
        unit.OnReplace.Add(_onReplace);
        if (unit is AIUnit ai && !ReferenceEquals(_currentUnit, unit)) _cashRegister?.RemovePrisoner(ai);
        _currentUnit = unit;
        if (unit is AIUnit civilian) _cashRegister?.AddPrisoner(civilian);
        if (_cashRegister is not null)
        {
            _cashRegister.StopCollectMoney.Remove(_spawnMoneyFromCustomer);
            _cashRegister.StopCollectMoney.Add(_spawnMoneyFromCustomer);
        }
    }

    public Vector3 GetPosition() => (_stayPoint ?? Transform).Position;

    public virtual void OnUnitCame(BaseUnitView unit)
    {
        unit.Transform.Rotation = (_stayPoint ?? Transform).Rotation;
        OnPrisonerCame?.Invoke(unit);
    }

    public AIUnitStayPoint? GetFreeAIUnitStayPoint() => IsFree ? this : null;

    private void OnUnitReplace(BaseUnitView unit)
    {
        unit.OnReplace.Remove(_onReplace);
        OnLiving?.Invoke();
    }

    private void SpawnMoneyFromCustomer()
    {
        if (_cashRegister is not null) _cashRegister.StopCollectMoney.Remove(_spawnMoneyFromCustomer);
        SpawnMoney((_cashRegister?.Storage?.Transform ?? Transform).Position);
    }

    /// <summary>The unit standing here, if any, walks to <paramref name="point"/>.</summary>
    public void ReplaceUnit(IAIUnitPoint point)
    {
        if (_currentUnit is null) return;
        _currentUnit.MoveTo(point);
    }

    /// <summary>
    /// The payment of the unit standing here: its money value (or the balance's <c>SpawnSoftValue</c> for
    /// anyone else) times the register's income upgrade, one bill every 0.02 s onto the tray.
    /// </summary>
    public void SpawnMoney(Vector3 position)
    {
        var register = _cashRegister;
        if (register is null) return;
        var civilian = _currentUnit as AIUnit;
        if (TryDropRewardCase(register)) return;
        if (register.CollectMoney) register.ClearCollectMoney();
        var count = civilian is not null ? (float)civilian.SoftCount : Balance.SpawnSoftValue;
        count = MathF.Truncate(register.GetIncomeMultiplier() * count);
        // A prisoner made a VIP by the prisoner boost pays that boost's factor more.
        if (civilian is { IsVIP: true } && _boosts.GetAdBoost(AdPlacement.BoostPrisoner) is { } vipBoost) count = MathF.Truncate(vipBoost.GetBoostValue() * count);
        _softCount = (int)count;
        InvokeSystem.CancelInvoke(this, true);
        _billFrom = position;
        _billCallback ??= SpawnBill;
        for (var i = 0; i < _softCount; i++) InvokeSystem.StartInvoke(_billCallback, BILL_INTERVAL * i, false, this);
        _currentUnit = null;
        if (register.PlayerEnter) register.ScheduleCollection((_softCount + COLLECT_EXTRA_STEPS) * BILL_INTERVAL);
        StopSpawnMoney?.Invoke();
    }

    /// <summary>
    /// Now and then a reward case flies from the paying unit to the register instead of the payment (never
    /// for a VIP prisoner, and once the tutorial has shown the first cases); the unit leaves as if it had paid.
    /// </summary>
    private bool TryDropRewardCase(CashRegisterPoint register)
    {
        if (_currentUnit is not { } unit || unit.UnitConfig?.UnitType == UnitType.VIPPrisoner) return false;
        if (!_rewards.CanSpawnCase(register) || !(_flags.Has(GameFlag.TutorialSaveStep3) || _flags.Has(GameFlag.TutorialFinished))) return false;
        var r = Core.Random.Range(0f, 100f);
        if (r > Balance.RewardCaseConfig.SpawnChance) return false;
        var end = (register.RewardCasePoint ?? register.Transform).Position;
        if (_rewards.SpawnCase(register, unit.Transform.Position, end) is null) return false;
        _softCount = 0;
        InvokeSystem.CancelInvoke(this, true);
        _currentUnit = null;
        StopSpawnMoney?.Invoke();
        return true;
    }

    private void SpawnBill() => _cashRegister?.AddBill(_billFrom);

    public void Serve() => OnServe?.Invoke();

    public void SetCashRegister(CashRegisterPoint? register) => _cashRegister = register;

    public void SetCurrentUnit(BaseUnitView? unit) => _currentUnit = unit;

    public void SetIsFree(bool free) => IsFree = free;

    public virtual void Buy() => _isBought = true;

    public virtual void Restore() => _isBought = true;

    public override void Block() { }

    public override void OnDestroy()
    {
        InvokeSystem.CancelInvoke(this, true);
        base.OnDestroy();
    }
}
