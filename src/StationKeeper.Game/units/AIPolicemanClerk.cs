/*
 * Carries one item per trip from a generator to a police car. The caller first binds the clerk to
 * a car with SetVisitorPoint, then starts the walk with GoToItemGeneratorTypeOf or GoToGenerator;
 * from there Tick moves it on through TakeFromGenerator, GoToVisitor and HandOver as it arrives.
 * Completion of the order can cut the trip short at any stage through OnOrderComplete. The ways a
 * started trip ends lead to GoToSpawn, which announces the clerk as free while it is still walking
 * back.
 */
using System.Numerics;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>
/// A clerk: serves the police car. Sent to a car with an order, it fetches one item of a kind the car
/// asks for from the generator of that kind and hands it over; when the car's order completes before it
/// arrives it drops what it carries and walks back to its pad.
/// </summary>
public sealed class AIPolicemanClerk : CarryingStaffView
{
    public const string NO_GENERATOR = "Can`t find generator type of {0}";

    private PoliceCarPoint? _currentVisitorPoint;
    private BaseGeneratorView? _currentGenerator;
    private Vector3 _spawnPosition;
    private Quaternion _spawnRotation = Quaternion.Identity;
    private bool _atSpawn;
    private AIPolicemanClerkState _policemanClerkState;
    /// <summary>
    /// One cached delegate, so that Remove in ForgetStation is given the same instance that
    /// SetVisitorPoint added.
    /// </summary>
    private Action<PoliceCarPoint>? _onOrderComplete;

    /// <summary>Ready for a car order.</summary>
    public event Action<AIPolicemanClerk>? OnFree;

    public AIPolicemanClerkState PolicemanClerkState => _policemanClerkState;
    public PoliceCarPoint? CurrentVisitorPoint => _currentVisitorPoint;
    public BaseGeneratorView? CurrentGenerator => _currentGenerator;
    public Vector3 SpawnPosition => _spawnPosition;

    public override void Reset(UnitConfig config)
    {
        _onOrderComplete ??= OnOrderComplete;
        ForgetStation();
        _currentGenerator = null;
        _atSpawn = false;
        // Cleared so that the switch to Idle below counts as a change and raises OnFree, even if
        // the clerk was Idle before the reset.
        _policemanClerkState = AIPolicemanClerkState.None;
        base.Reset(config);
        SetPolicemanState(AIPolicemanClerkState.Idle);
    }

    public void SetSpawnPosition(Vector3 position, Quaternion rotation)
    {
        _spawnPosition = position;
        _spawnRotation = rotation;
    }

    private void SetPolicemanState(AIPolicemanClerkState state)
    {
        if (state == _policemanClerkState) return;
        _policemanClerkState = state;
        switch (state)
        {
            case AIPolicemanClerkState.Idle:
                MakeFree();
                PoseIdle();
                break;
            // The clerk is free from the start of the walk back, not from its arrival, so a new
            // order can turn it round halfway.
            case AIPolicemanClerkState.GoToSpawn:
                SetLayerWeight(1, 0f);
                MakeFree();
                PoseMoving();
                break;
            case AIPolicemanClerkState.TakeItem:
                MakeBusy();
                PoseIdle();
                break;
            case AIPolicemanClerkState.GoToGenerator or AIPolicemanClerkState.GoToСustomer:
                MakeBusy();
                PoseMoving();
                break;
        }
    }

    private void MakeFree()
    {
        // The flag is set before the event, so a listener that checks it finds the clerk
        // available.
        _isFree = true;
        OnFree?.Invoke(this);
    }

    /// <summary>Staff management hands it a car: the car waits for it until the item arrives or the order completes.</summary>
    public void SetVisitorPoint(PoliceCarPoint visitorPoint)
    {
        // Lets go of the previous car first; otherwise its handler would stay registered after the
        // reference to it is overwritten. This method does not start any movement.
        ForgetStation();
        _currentVisitorPoint = visitorPoint;
        visitorPoint.SetAwaitClerk(true);
        visitorPoint.OrderComplete.Add(_onOrderComplete);
    }

    private void ForgetStation()
    {
        if (_currentVisitorPoint is not null && _onOrderComplete is not null) _currentVisitorPoint.OrderComplete.Remove(_onOrderComplete);
        _currentVisitorPoint = null;
    }

    public void GoToItemGeneratorTypeOf(GameParamType kind)
    {
        // The first step of a trip, chosen by item kind. Without a matching generator it only logs
        // the kind and leaves state and destination as they were.
        if (GeneratorOf(kind) is { } generator) GoToGenerator(generator);
        else Log.Error(string.Format(NO_GENERATOR, kind));
    }

    public void GoToGenerator(BaseGeneratorView generator)
    {
        _currentGenerator = generator;
        _atSpawn = false;
        // Walks to the generator's storage when it has one, otherwise to the generator itself.
        SetDestination((generator.SpawnStorage?.Transform ?? generator.Transform).Position);
        SetPolicemanState(AIPolicemanClerkState.GoToGenerator);
    }

    private void TakeFromGenerator()
    {
        // Stops and poses the clerk for the pick-up. It is replaced in the same call, by the walk
        // to the car on success or the walk home on failure.
        SetPolicemanState(AIPolicemanClerkState.TakeItem);
        if (_currentGenerator is { } generator && generator.TryTakeItem(this)) GoToVisitor();
        else
        {
            DropItems();
            GoToSpawn();
        }
    }

    public void GoToVisitor()
    {
        SetLayerWeight(1, 1f);
        // The car can be gone by now, since ForgetStation clears it. The item then has no
        // receiver, so it is dropped.
        if (_currentVisitorPoint is not { } car)
        {
            DropItems();
            GoToSpawn();
            return;
        }
        SetDestination(car.Transform.Position);
        SetPolicemanState(AIPolicemanClerkState.GoToСustomer);
    }

    private void HandOver()
    {
        var car = _currentVisitorPoint;
        // Stops listening before the item is placed. If this item completes the order,
        // OnOrderComplete is then not run for this clerk in the middle of its own hand-over; the
        // local variable keeps the car reachable.
        ForgetStation();
        if (car is not null && _currentGenerator is { } generator) car.PlaceItem(this, generator.SpawnItemType);
        // Runs whether or not the car took the item, so the clerk never starts the walk home still
        // loaded.
        DropItems();
        GoToSpawn();
    }

    /// <summary>The car's order completed before this clerk arrived: what it carries goes, and it walks back.</summary>
    public void OnOrderComplete(PoliceCarPoint visitorPoint)
    {
        // Ignores a car the clerk is no longer bound to, so an old order cannot cancel the present
        // trip.
        if (!ReferenceEquals(visitorPoint, _currentVisitorPoint)) return;
        ForgetStation();
        DropItems();
        GoToSpawn();
    }

    public void GoToSpawn()
    {
        _atSpawn = false;
        SetLayerWeight(1, 0f);
        // The destination is set before the clerk is announced as free. A listener may send it
        // elsewhere at once, and setting the pad afterwards would overwrite that.
        SetDestination(_spawnPosition);
        // SetPolicemanState ignores a repeated state, so a clerk already walking home has to be
        // announced as free directly.
        if (_policemanClerkState == AIPolicemanClerkState.GoToSpawn) MakeFree();
        else SetPolicemanState(AIPolicemanClerkState.GoToSpawn);
    }

    public override void Tick(float deltaTime)
    {
        switch (_policemanClerkState)
        {
            case AIPolicemanClerkState.GoToGenerator:
                if (Arrived(FAR_ARRIVAL_DISTANCE, deltaTime)) TakeFromGenerator();
                break;
            case AIPolicemanClerkState.GoToСustomer:
                if (Arrived(FAR_ARRIVAL_DISTANCE, deltaTime)) HandOver();
                break;
            case AIPolicemanClerkState.GoToSpawn:
                // After the first arrival _atSpawn skips this branch, so the pad rotation and idle
                // pose are applied once per return.
                if (_atSpawn || !Arrived(ARRIVAL_DISTANCE, deltaTime)) break;
                _atSpawn = true;
                SetRotation(_spawnRotation);
                PoseIdle();
                break;
        }
    }

    public override void OnDestroy()
    {
        // Needs _currentVisitorPoint still set, because that is the car the handler is removed
        // from.
        ForgetStation();
        _currentGenerator = null;
        OnFree = null;
        base.OnDestroy();
    }
}
