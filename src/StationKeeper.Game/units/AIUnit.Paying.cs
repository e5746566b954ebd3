using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

// Paying: queueing at the cash register, getting the receipt, and what a paid unit does next.
public partial class AIUnit
{
    /// <summary>Walks to a place (a register's queue place) in state <see cref="UnitState.Register"/>.</summary>
    public override void MoveTo(IAIUnitPoint point)
    {
        if (_agent is not null) _agent.Enabled = true;
        if (_currentPoint is AIUnitStayPoint previous && !ReferenceEquals(previous, point))
        {
            previous.SetCurrentUnit(null);
            previous.SetIsFree(true);
        }
        _currentPoint = point;
        _waitForRegister = false;
        point.OnUnitComing(this);
        SetState(UnitState.Register, 0f);
        if (_agent is not null)
        {
            _agent.StoppingDistance = AGENT_STOPPING_DISTANCE;
            _agent.SetDestination(point.GetPosition());
        }
    }

    /// <summary>
    /// Sends the unit to the first free queue place of its register. With no free place it stands where it
    /// is and retries every frame; with no register at all the fault is logged and it leaves by the
    /// nearest exit.
    /// </summary>
    private void GoToRegister()
    {
        if (_cashRegister is null)
        {
            var id = _leftCell?.CashierPointId ?? 2;
            Log.Error(string.Format(NO_CASH_REGISTER, id));
            LeaveWithoutPaying();
            return;
        }
        _waitForRegister = true;
        SetState(UnitState.Idle, 0f);
        // While it waits for a free place it stands aside: a crowd of standing agents would wall in the
        // customers walking to the register.
        if (_agent is not null) _agent.Enabled = false;
        TryGoToRegister();
    }

    private void TryGoToRegister()
    {
        var point = _cashRegister?.GetFirstFreePoint();
        if (point is null) return;
        _waitForRegister = false;
        MoveTo(point);
    }

    private void ArriveAtRegisterPlace(NavAgent agent)
    {
        if (_currentPoint is null) return;
        _currentPoint.OnUnitCame(this);
        SetState(UnitState.Idle, 0f);
        SetLayerWeight(1, 0f);
        agent.Enabled = false;
    }

    private void OnEndTransaction(CollectableItem item, IStorage? from, IStorage? to)
    {
        if (_storage is null || !ReferenceEquals(to, _storage)) return;
        _items.OnEndTransactionFromTo.Remove(_onTransactionEnd);
        OnPaid?.Invoke(this);
        var balance = Balance.DefaultBalance;
        if (UnitSkinRules.IsStreetPrisoner(_skin))
        {
            PlayTeleport();
            InvokeSystem.StartInvoke(_changeVisualCallback!, balance?.ChangeVisualDelay ?? 0f, false, this);
            InvokeSystem.StartInvoke(_livingCallback!, balance?.LivingDelay ?? 0f, false, this);
            if (!(_flags.Has(GameFlag.TutorialPaused) && _flags.Has(GameFlag.TutorialFinished)))
                RaiseTutorial(GameEvents.ServeCriminal);
            CountHappyLeaver();
        }
        else if (_skin == UnitSkinType.Convicted)
        {
            var level = _levels.CurrentLevel;
            var exit = _convictedType == ConvictedType.Justified ? level?.LeaveJustifiedPoint : level?.LeaveConvictedPoint;
            if (_agent is not null && exit is not null)
            {
                _agent.Enabled = true;
                _agent.SetDestination(exit.Position);
            }
            // Whatever the verdict, the defendant has paid at the court's register: the court guide's last
            // step waits for this, and a justified defendant must not leave it waiting for the next trial.
            if (_flags.Has(GameFlag.Room3Tutorial)) RaiseTutorial(GameEvents.ServedRoom3);
            GoToLivingFromRoom3();
        }
        else
        {
            InvokeSystem.StartInvoke(_livingCallback!, balance?.LivingDelay ?? 0f, false, this);
        }
        if (UnitConfig?.UnitType == UnitType.VIPPrisoner) _vipPrisonerVFX?.SetActive(false);
        _items.DeleteItemsFromStorage(_storage);
    }

    /// <summary>A paid prisoner puts on its civilian clothes.</summary>
    private void ChangeVisualDelayed()
    {
        _skin = UnitSkinRules.FreedSkin(_skin);
        ShowSkinVisual(_skin);
    }

    /// <summary>(int)(the player's Room1Income upgrade × SoftCount).</summary>
    public int GetIncome() => (int)(PlayerUpgradeValue(GameParamType.Room1Income, 1f) * _softCount);
}
