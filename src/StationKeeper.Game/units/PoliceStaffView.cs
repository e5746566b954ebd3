using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>
/// What every hired staff member shares: its configuration and parameters from the pool's spawn, its
/// navigation agent (speed, warp, the turn toward its steering target and the arrival test), whether it
/// is free for work, and the walking and standing poses.
/// </summary>
public abstract class PoliceStaffView : BaseUnitView, IPrisonerOwner
{
    public const float AgentRotationExtraSpeed = 10f;
    public const float ARRIVAL_DISTANCE = 0.1f;
    public const float FAR_ARRIVAL_DISTANCE = 0.2f;

    private NavAgent? _agent;
    protected bool _isFree;

    public bool IsFree => _isFree;

    public NavAgent? Agent => _agent ??= GetComponent<NavAgent>();

    /// <summary>The unit's speed parameter (followers walk at it).</summary>
    public float MoveSpeed => Speed?.Value ?? Agent?.Speed ?? 0f;

    public override void Reset(params object[] args)
    {
        if (args.Length > 0 && args[0] is UnitConfig config) Reset(config);
    }

    /// <summary>A new working life from the pool: configuration, parameters and the agent at the unit's speed.</summary>
    public virtual void Reset(UnitConfig config)
    {
        UnitConfig = config;
        Params.RemoveParams(this);
        CreateParameters();
        Init();
        if (Agent is { } agent)
        {
            agent.UpdateRotation = false;
            agent.Enabled = true;
            agent.Speed = MoveSpeed;
        }
    }

    /// <summary>Sets the walking speed (agent and speed parameter, so followers keep up).</summary>
    public void ApplySpeed(float speed)
    {
        Speed?.SetValue(speed, false);
        if (Agent is { } agent) agent.Speed = speed;
    }

    public void SetPosition(Vector3 position)
    {
        if (Agent is { Enabled: true } agent && agent.Warp(position)) return;
        Transform.Position = position;
    }

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void MakeBusy() => _isFree = false;

    protected void PoseIdle() => SetState(UnitState.Idle, 0f);

    protected void PoseMoving() => SetState(UnitState.Moving, 1f);

    protected void SetDestination(Vector3 position)
    {
        if (Agent is not { } agent) return;
        agent.Enabled = true;
        agent.SetDestination(position);
    }

    /// <summary>
    /// One walking frame: nothing while the path is computed; otherwise turn toward the steering target and
    /// report whether at most <paramref name="distance"/> of the path remains.
    /// </summary>
    protected bool Arrived(float distance, float deltaTime)
    {
        if (Agent is not { Enabled: true } agent || agent.PathPending) return false;
        ExtraRotationTowards(agent.SteeringTarget, AgentRotationExtraSpeed, deltaTime);
        return agent.RemainingDistance <= distance;
    }

    /// <summary>Back to the pool: parameters of this life go.</summary>
    public override void OnDestroy()
    {
        Params.RemoveParams(this);
        Speed = null;
        base.OnDestroy();
    }
}
