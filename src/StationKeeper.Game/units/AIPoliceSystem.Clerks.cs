using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>Clerks: placed at their pads, sent to police cars with an open order.</summary>
public sealed partial class AIPoliceSystem
{
    private readonly List<PoliceCarPoint> _cars = new();
    private readonly List<PoliceCarPoint> _openCars = new();
    private Action<PoliceCarPoint>? _onCycleComplete;
    private Action<AIPolicemanClerk>? _onClerkFree;

    /// <summary>A clerk knows where it stands idle and is heard when free; an active hire looks for a car at once.</summary>
    private void PlaceClerk(AIPolicemanClerk clerk, bool activatePoliceman)
    {
        clerk.SetSpawnPosition(clerk.Transform.Position, clerk.Transform.Rotation);
        _onClerkFree ??= OnClerkFree;
        clerk.OnFree -= _onClerkFree;
        clerk.OnFree += _onClerkFree;
        if (activatePoliceman) OnClerkFree(clerk);
    }

    /// <summary>At level start: every car's cycle is heard, and each car is offered to a clerk once.</summary>
    private void ListenCars()
    {
        _onCycleComplete ??= OnCycleComplete;
        StopListeningCars();
        var cars = _points.GetPointsViewTypeOf(PointType.PoliceCarPoint);
        for (var i = 0; i < cars.Count; i++)
        {
            if (cars[i] is not PoliceCarPoint car) continue;
            _cars.Add(car);
            car.CycleComplete += _onCycleComplete;
        }
        for (var i = 0; i < _cars.Count; i++) OnCycleComplete(_cars[i]);
    }

    private void StopListeningCars()
    {
        for (var i = 0; i < _cars.Count; i++) _cars[i].CycleComplete -= _onCycleComplete;
        _cars.Clear();
        if (_onClerkFree is null) return;
        var clerks = _unitFactory.GetAllClerkPoliceman();
        for (var i = 0; i < clerks.Count; i++) clerks[i].OnFree -= _onClerkFree;
    }

    public AIPolicemanClerk? FindFreePolicemanClerk() => FirstFree(_unitFactory.GetAllClerkPoliceman());

    /// <summary>A car has a new order: the first free clerk goes for one of its kinds.</summary>
    private void OnCycleComplete(PoliceCarPoint visitorPoint)
    {
        if (!visitorPoint.HasOrder || visitorPoint.AwaitClerk) return;
        var clerk = FindFreePolicemanClerk();
        if (clerk is null) return;
        Send(clerk, visitorPoint);
    }

    /// <summary>A clerk is back: a car with an open order, drawn at random, gets it.</summary>
    private void OnClerkFree(AIPolicemanClerk clerk)
    {
        if (clerk.CurrentVisitorPoint is not null) return;
        _openCars.Clear();
        for (var i = 0; i < _cars.Count; i++)
            if (_cars[i] is { HasOrder: true, AwaitClerk: false } car && car.RequiredResources.Count > 0) _openCars.Add(car);
        if (_openCars.Count == 0) return;
        var chosen = _openCars[Core.Random.Range(0, _openCars.Count)];
        _openCars.Clear();
        Send(clerk, chosen);
    }

    private static void Send(AIPolicemanClerk clerk, PoliceCarPoint car)
    {
        var kinds = car.RequiredResources;
        if (kinds.Count == 0) return;
        clerk.SetVisitorPoint(car);
        clerk.GoToItemGeneratorTypeOf(kinds[Core.Random.Range(0, kinds.Count)]);
    }
}
