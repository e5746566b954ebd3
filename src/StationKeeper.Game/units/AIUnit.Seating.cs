/*
 * Walks a unit to a place with its navigation agent and settles it there. GoTo starts the walk and
 * picks the walking state; Tick then measures the distance to the agent's destination and hands an
 * arrival to the handler for that state. A seat arrival snaps the unit to the seat stored for its
 * skin, applies the stored stay rotation and disables the agent, which stops the walking part of
 * Tick. The seat setters therefore have to run before the unit arrives.
 */
using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

// Walking and arriving: the frame tick, the arrival check of every walking state, and the waiting seats.
public partial class AIUnit
{
    /// <summary>
    /// The stopping distance is written even when the base returns early on an unchanged state.
    /// Outside Following it is 0.005, whose square, 0.000025, lies under the 0.0001 that exact
    /// arrivals need; 0.2 would stop the unit too far away.
    /// </summary>
    public override void SetState(UnitState state, float value)
    {
        base.SetState(state, value);
        if (_agent is not null) _agent.StoppingDistance = state == UnitState.Following ? PLAYER_STOPPING_DISTANCE : AGENT_STOPPING_DISTANCE;
    }

    /// <summary>Warps to <paramref name="position"/> and walks to <paramref name="point"/>.</summary>
    public void GoTo(Vector3 position, Vector3 point, Quaternion rotation, bool isGoToSeat)
    {
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.StoppingDistance = 0f;
            _agent.Warp(position);
            _agent.SetDestination(point);
            _agent.AvoidanceQuality = AvoidanceQuality.High;
        }
        else Transform.Position = position;
        Transform.Rotation = rotation;
        if (!UnitSkinRules.IsBystander(_skin)) SetLayerWeight(1, 1f);
        SetState(isGoToSeat && UnitSkinRules.IsStreetPrisoner(_skin) ? UnitState.MoveToSeat : UnitState.Moving, 0f);
        // SetState has just put the stopping distance back to 0.005, so this walk's zero is
        // written again.
        if (_agent is not null) _agent.StoppingDistance = 0f;
    }

    public override void Tick(float deltaTime)
    {
        // Runs before the agent check, so a unit standing with its agent disabled still retries
        // the register.
        if (_waitForRegister) TryGoToRegister();
        var agent = _agent;
        if (agent is null || !agent.Enabled) return;
        CheckArrival();
        // An arrival may have disabled the agent; going on could turn the unit away from its
        // seat's rotation.
        if (!agent.Enabled) return;
        if (State == UnitState.Following && _policemanTarget is not null && agent.RemainingDistance < FOLLOW_RETARGET_DISTANCE)
            agent.SetDestination(_policemanTarget.Position);
        var toSteering = agent.SteeringTarget - Transform.Position;
        // Construct switches off the agent's own rotation, so the unit is turned here, except
        // within 0.01 of the steering target.
        if (toSteering.LengthSquared() > STOPPING_DISTANCE * STOPPING_DISTANCE) TurnAlong(toSteering, ROTATION_SPEED, deltaTime);
    }

    /// <summary>A walking unit that reached its destination moves on to what its state walked it to.</summary>
    private void CheckArrival()
    {
        var state = State;
        if (state is not (UnitState.Moving or UnitState.MovingToCell or UnitState.Leaving or UnitState.VisitorSeat
            or UnitState.Register or UnitState.MovingToAggressive or UnitState.MoveToSeat)) return;
        var agent = _agent!;
        var sqr = Vector3.DistanceSquared(Transform.Position, agent.Destination);
        // Moving arrives within 0.2 units (0.04 squared), the other states within 0.01. At 0.15
        // from the goal the square is 0.0225: a Moving unit has arrived, a MoveToSeat unit walks
        // on.
        if (sqr >= (state == UnitState.Moving ? MOVING_ARRIVAL_SQR : EXACT_ARRIVAL_SQR)) return;
        switch (state)
        {
            case UnitState.Moving or UnitState.MoveToSeat:
                ArriveAtSeat();
                break;
            case UnitState.MovingToCell:
                ArriveInCell(agent);
                break;
            case UnitState.Leaving:
                ArriveAtExit(agent);
                break;
            case UnitState.Register:
                ArriveAtRegisterPlace(agent);
                break;
            case UnitState.MovingToAggressive:
                SetState(UnitState.Aggressive, 0f);
                agent.Enabled = false;
                break;
            case UnitState.VisitorSeat:
                agent.Enabled = false;
                break;
        }
    }

    private void ArriveAtSeat()
    {
        switch (_skin)
        {
            case UnitSkinType.Prisoner1 or UnitSkinType.Prisoner2:
                SetState(UnitState.Waiting, 0f);
                if (_currentPrisonSeat is not null) Transform.Position = _currentPrisonSeat.Position;
                // Listeners run with the unit already Waiting and on its seat, but before the
                // rotation, plate and agent changes below.
                OnChangeOwner.Invoke(this, _myOwner);
                break;
            case UnitSkinType.Convicted:
                SetState(UnitState.Waiting, 0f);
                if (_currentConvictedSeat is not null) Transform.Position = _currentConvictedSeat.Position;
                OnCollider();
                OnChangeOwner.Invoke(this, _myOwner);
                break;
            case UnitSkinType.Visitor:
                SetState(UnitState.VisitorSeat, 0f);
                if (_currentVisitorSeat is not null) Transform.Position = _currentVisitorSeat.Position;
                break;
            case UnitSkinType.PrisonerTutorial:
                RaiseTutorial(GameEvents.PrisonerArrived);
                SetState(UnitState.Waiting, 0f);
                if (_currentPrisonSeat is not null) Transform.Position = _currentPrisonSeat.Position;
                OnChangeOwner.Invoke(this, _myOwner);
                break;
            case UnitSkinType.Prisoner_Bane or UnitSkinType.Prisoner_Joker:
                SetState(UnitState.Idle, 0f);
                // Replaces the rotation a seat setter may have stored, because the code after the
                // switch applies this field whatever the skin.
                _stayRotation = MathUtil.FromEuler(0f, 180f, 0f);
                break;
        }
        Transform.Rotation = _stayRotation;
        if (_plate is not null)
        {
            _plate.SetActive(true);
            _plate.Transform.LocalPosition = _platePos;
            _plate.Transform.LocalRotation = _plateRotate;
        }
        if (_agent is not null) _agent.Enabled = false;
    }

    /// <summary>
    /// The rotation is read now, into one field that the three seat setters share, so the last
    /// setter called decides the facing.
    /// </summary>
    public void SetSeat(PrisonerSeatView seat)
    {
        _currentPrisonSeat = seat;
        _stayRotation = seat.Transform.Rotation;
    }

    public void SetVisitorSeat(Transform seat)
    {
        _currentVisitorSeat = seat;
        _stayRotation = seat.Rotation;
    }

    public void SetConvictedSeat(IUnitSeat seat)
    {
        _currentConvictedSeat = seat;
        _stayRotation = seat.Transform.Rotation;
    }

    public void SetOwner(IUnitOwner? owner, bool saveOwner)
    {
        _myOwner = owner;
        // Without saveOwner the earlier saved owner stays. OnChangeOwner is not raised here; seat
        // arrivals raise it.
        if (saveOwner) _saveOwner = owner;
    }

    public void SetPosition(Vector3 position)
    {
        if (_agent is { Enabled: true }) _agent.Warp(position);
        else Transform.Position = position;
    }
}
