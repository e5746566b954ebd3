using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>
/// A cashier: once hired it stands at its cash register's staff place, inside the service zone, so the
/// register serves its queue without the player (its collider is on the cashier layer).
/// </summary>
public sealed class AICashier : PoliceStaffView
{
    [SerializeField] private Transform? _cameraLook = default;

    private AICashierState _cashierState;
    private Vector3 _spawnPosition;
    private Quaternion _spawnRotation = Quaternion.Identity;

    public AICashierState CashierState => _cashierState;
    public CashRegisterPoint? CashRegister { get; private set; }
    public Vector3 SpawnPosition => _spawnPosition;
    public Quaternion SpawnRotation => _spawnRotation;

    public override void Reset(UnitConfig config)
    {
        CashRegister = null;
        base.Reset(config);
        // A cashier stands; it never walks, so it takes no part in navigation.
        if (Agent is { } agent) agent.Enabled = false;
        _cashierState = AICashierState.Idle;
        PoseIdle();
    }

    /// <summary>Stands at the register's staff place, facing as it does.</summary>
    public void SetCashPoint(CashRegisterPoint register)
    {
        CashRegister = register;
        var point = register.AIPoint ?? register.Transform;
        SetSpawnPosition(point.Position, point.Rotation);
        SetPosition(point.Position);
        SetRotation(point.Rotation);
    }

    public void SetSpawnPosition(Vector3 position, Quaternion rotation)
    {
        _spawnPosition = position;
        _spawnRotation = rotation;
    }

    public Transform? CameraLookTarget => _cameraLook;

    public void CameraLook() { }

    public override void OnDestroy()
    {
        CashRegister = null;
        _cashierState = AICashierState.None;
        base.OnDestroy();
    }
}
