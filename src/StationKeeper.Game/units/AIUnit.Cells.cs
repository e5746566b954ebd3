using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

// Serving time: handed to a prison cell or to the court, the stay, and stepping out when it is over.
public partial class AIUnit
{
    /// <summary>Hands the unit to a prison cell: it appears on the cell's first free seat in a pose and starts serving.</summary>
    public void MoveToCell(BasePrisonCell cell)
    {
        var seat = cell.GetFreeSeat();
        if (seat is null) return;
        HideBubble();
        seat.SetFree(false);
        _myOwner = cell;
        OnChangeOwner.Invoke(this, cell);
        _selectCycle?.SetActive(false);
        _currentCell = cell;
        _currentPrisonSeat = seat;
        if (_agent is not null) _agent.Enabled = false;
        PlayTeleport();

        if (_skin == UnitSkinType.Prisoner1)
        {
            switch (Random.Range(10, 13))
            {
                case 10:
                    TeleportTo(seat.Lie, UnitState.Lie);
                    break;
                case 11:
                    TeleportTo(seat.PushUp, UnitState.PushUp);
                    break;
                default:
                    TeleportTo(seat.Cry, UnitState.Cry);
                    break;
            }
        }
        else
        {
            if (Random.Range(0, 2) == 1) TeleportTo(seat.Pos, UnitState.Waiting);
            else TeleportTo(seat.StayPoint, UnitState.Idle);
            if (_flags.Has(GameFlag.LowPrisonerSpawn) && !_flags.Has(GameFlag.AddSomePrisoners))
                _flags.Set(GameFlag.AddSomePrisoners, true);
        }

        StartStayTimer();
        NormalizeSpeed();
        OnMoveToCell.Invoke(this);
        _cashRegister = _points.GetPointByPlaceId(PointType.CashRegister, cell.CashierPointId) as CashRegisterPoint;
        if (_cashRegister?.Storage?.ItemsMoneyContainer is { } money) _spawnMoneyPoint = money;
        // A prisoner locked up is a natural pause: the pacing may show an interstitial.
        _interRepeat.ShowInter(Systems.AdPlacement.PrisonerInJail);
    }

    private void TeleportTo(Transform? point, UnitState state)
    {
        if (point is not null)
        {
            Transform.Position = point.Position;
            Transform.Rotation = point.Rotation;
        }
        SetState(state, 0f);
        if (!IsTutorialFinished)
        {
            RaiseTutorial(GameEvents.MoveToCell);
            if (_skin == UnitSkinType.Prisoner1 && _isWasVip) RaiseTutorial(GameEvents.VipInCell);
        }
    }

    /// <summary>Hands a convicted unit to the court.</summary>
    public void MoveToJudge(ICourtSeats judgePoint)
    {
        var seat = judgePoint.GetFreeSeat();
        if (seat is null) return;
        HideBubble();
        seat.SetFree(false);
        _myOwner = judgePoint;
        _selectCycle?.SetActive(false);
        _currentJudgePoint = judgePoint;
        _currentConvictedSeat = seat;
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.StoppingDistance = AGENT_STOPPING_DISTANCE;
            _agent.SetDestination(seat.Position);
            _agent.AvoidanceQuality = AvoidanceQuality.None;
        }
        SetState(UnitState.MovingToCell, 0f);
        SetLayerWeight(1, 0f);
        NormalizeSpeed();
        OnChangeOwner.Invoke(this, judgePoint);
    }

    /// <summary>Reached its court seat (or cell seat): faces the way the seat does and starts serving.</summary>
    private void ArriveInCell(NavAgent agent)
    {
        if (_skin == UnitSkinType.Convicted)
        {
            SetState(UnitState.Idle, 0f);
            if (_currentConvictedSeat is not null) Transform.LocalRotation = _currentConvictedSeat.Transform.LocalRotation;
            RaiseTutorial(GameEvents.CameToJudge);
        }
        else
        {
            SetState(UnitState.Waiting, 0f);
            if (_currentPrisonSeat is not null) Transform.LocalRotation = _currentPrisonSeat.Transform.LocalRotation;
        }
        StartStayTimer();
        agent.Enabled = false;
    }

    /// <summary>The stay is over: a convicted unit gets its verdict, a prisoner steps out of its cell; both go to pay.</summary>
    private void OnStayOver()
    {
        if (_agent is not null) _agent.Enabled = true;
        if (_skin == UnitSkinType.Convicted)
        {
            OnAdjudication?.Invoke(this);
            _currentConvictedSeat?.SetFree(true);
            _convictedType = (ConvictedType)Random.Range(1, 3);
            InvokeSystem.StartInvoke(_judgementCallback!, JUDGEMENT_DELAY, false, this);
        }
        else
        {
            _currentPrisonSeat?.SetFree(true);
            DeactivateVisual();
            _leftCell = _currentCell;
            _currentCell = null;
            InvokeSystem.StartInvoke(_leaveCellCallback!, LEAVE_CELL_DELAY, false, this);
        }
        _interactiveView?.ActivateCollider();
        PauseTimers(reset: true);
        ProgressBarVisible = false;
        if (_agent is not null) _agent.AvoidanceQuality = AvoidanceQuality.None;
    }

    private void LeaveCellDelayed()
    {
        if (_leftCell is not null)
        {
            _isWasAngry = false;
            // Only its own riot: another prisoner may be rioting in the cell this one leaves.
            if (ReferenceEquals(_leftCell.CurrentPrisoner, this)) _leftCell.SetCurrentPrisoner(null);
        }
        ActivateVisual();
        var outPoint = _currentPrisonSeat?.OutCellPos ?? Transform;
        SetPosition(outPoint.Position);
        PlayConfetti();
        GoToRegister();
        if (_agent is not null) _agent.AvoidanceQuality = AvoidanceQuality.High;
    }

    private void JudgementDelayed()
    {
        OnJudgement?.Invoke(this);
        GoToRegister();
        _currentJudgePoint = null;
        if (_agent is not null) _agent.AvoidanceQuality = AvoidanceQuality.High;
    }
}
