using StationKeeper.Engine.Navigation;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

// Leaving: a paid unit frees its queue place and walks to the nearest exit, where the factory takes it back.
public partial class AIUnit
{
    /// <summary>Leaves after paying: the unit's place pays its money and frees up; the unit walks to the nearest exit.</summary>
    public void GoToLiving()
    {
        WalkToNearestExit();
        LeavePlace();
        OnCollider();
    }

    public void GoToLivingFromRoom3() => LeavePlace();

    /// <summary>Walks to the level's visitor exit.</summary>
    public void GoToLeavePrisonerPoint()
    {
        if (_agent is not null && _levels.CurrentLevel?.LeaveVisitorPoint is { } exit)
        {
            _agent.Enabled = true;
            _agent.SetDestination(exit.Position);
        }
        SetState(UnitState.Leaving, 0f);
    }

    /// <summary>No register to pay at: the unit leaves by the nearest exit without paying.</summary>
    private void LeaveWithoutPaying()
    {
        _waitForRegister = false;
        WalkToNearestExit();
        SetState(UnitState.Leaving, 0f);
        OnCollider();
    }

    /// <summary>Sends the agent to the nearest exit (the level's prisoner exit when no exit station stands).</summary>
    private void WalkToNearestExit()
    {
        if (_agent is null) return;
        _agent.Enabled = true;
        _agent.Radius = 0.01f;
        var exit = _points.GetNearestExitPoint(Transform.Position);
        var target = exit?.Transform.Position ?? _levels.CurrentLevel?.LeavePrisonerPoint?.Position ?? Transform.Position;
        _agent.SetDestination(target);
    }

    private void LeavePlace()
    {
        if (_currentPoint is AIUnitStayPoint stayPoint)
        {
            stayPoint.SpawnMoney((_spawnMoneyPoint ?? Transform).Position);
            stayPoint.SetIsFree(true);
            _cashRegister?.RemovePrisoner(this);
        }
        _currentPoint = null;
        SetState(UnitState.Leaving, 0f);
        RaiseReplace();
    }

    /// <summary>At the exit: the bar and bubble go, and the owner takes the unit back.</summary>
    private void ArriveAtExit(NavAgent agent)
    {
        ProgressBarVisible = false;
        HideBubble();
        agent.Enabled = false;
        OnLeaving?.Invoke(this);
    }

    public void OffAvoid()
    {
        if (State == UnitState.Leaving && _agent is not null) _agent.AvoidanceQuality = AvoidanceQuality.None;
    }
}
