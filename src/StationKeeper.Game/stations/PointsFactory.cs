using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The registry of the loaded level's stations. On level load it takes every <see cref="BasePointView"/>
/// under the level in hierarchy order, configures it from the balance record of its kind, numbers it
/// (its <see cref="BasePointView.ID"/> is its position: the save relies on that order), binds it in the
/// container under its own class, and asks the save to restore station data. It plays them on level
/// play, ticks them every frame, advances their purchase routines, and forgets them when the level is
/// destroyed. Query results are the registry's own lists: do not keep or change them.
/// </summary>
public sealed class PointsFactory : ITickableSystem
{
    private readonly DiContainer _container;
    private readonly GameSystem _game;
    private readonly GameBalanceConfigs _balance;
    private readonly LevelSystem _levels;
    private readonly CollectableItemsFactory _items;
    [Inject] private SaveSystem _save = null!;
    [Inject] private PlayerView _player = null!;

    private readonly List<BasePointView> _points = new();
    // The stations that do something each frame (their class overrides Tick), in registration order.
    private readonly List<BasePointView> _ticking = new();
    private readonly List<BasePointView> _query = new();
    private readonly List<BasePointView> _found = new();
    private readonly List<SpendRoutine> _routines = new();
    private readonly List<SpendRoutine> _tickRoutines = new();
    private BasePointView? _currentPoint;

    /// <summary>A station was bought by the player.</summary>
    public event Action<BasePointView>? OnPointPurchased;

    /// <summary>Changes whenever a station joins or the list is emptied, so readers can keep views of it.</summary>
    public int Version { get; private set; }

    /// <summary>Money paid by the player into a station (one notice per payment step).</summary>
    public event Action<BasePointView, float>? OnPointPaid;

    public PointsFactory(DiContainer container, GameSystem game, GameBalanceConfigs balance, LevelSystem levels, CollectableItemsFactory items)
    {
        _container = container;
        _game = game;
        _balance = balance;
        _levels = levels;
        _items = items;
        levels.OnLoadedLevel += UpdatePoints;
        levels.OnPlayLevel += PlayPoints;
        levels.OnDestroyLevel += DestroyPoints;
    }

    /// <summary>The station last paid into.</summary>
    public BasePointView? CurrentPoint => _currentPoint;

    public PlayerView? Player => _player;

    // ---- registration ----

    /// <summary>Registers the stations of the current level and restores their saved state.</summary>
    public void UpdatePoints()
    {
        var level = _levels.CurrentLevel;
        if (level is null) return;
        RegisterPoints(level.GameObject);
        _save.LoadPointsData();
    }

    /// <summary>Configures, numbers and binds every station under <paramref name="levelRoot"/>, in hierarchy order.</summary>
    public void RegisterPoints(GameObject levelRoot)
    {
        _found.Clear();
        levelRoot.GetComponentsInChildren(true, _found);
        var balance = _balance.DefaultBalance;
        for (var i = 0; i < _found.Count; i++)
        {
            var point = _found[i];
            point.Registry = this;
            var config = balance.GetPoint(point.Type);
            if (config is null && !point.OverridesConfig)
            {
                Log.Error($"No balance record for station {point.Name} of kind {point.Type}");
                config = new BasePointConfig { Type = point.Type };
            }
            point.SetConfig(config);
            point.Init();
            point.SetId(_points.Count);
            point.SetRegion(_game.Level);
            _container.BindInstance(point);
            _points.Add(point);
            if (BasePointView.HasFrameTick(point.GetType())) _ticking.Add(point);
            Version++;
        }
        _found.Clear();
    }

    private void PlayPoints()
    {
        for (var i = 0; i < _points.Count; i++) _points[i].Play();
    }

    private void DestroyPoints()
    {
        for (var i = 0; i < _points.Count; i++)
        {
            var point = _points[i];
            _container.UnbindInstance(point);
            point.OnDestroy();
        }
        _points.Clear();
        _ticking.Clear();
        Version++;
        _routines.Clear();
        _currentPoint = null;
    }

    // ---- per frame ----

    public void Tick(float deltaTime)
    {
        for (var i = 0; i < _ticking.Count; i++) _ticking[i].Tick(deltaTime);
        if (_routines.Count == 0) return;
        _tickRoutines.Clear();
        _tickRoutines.AddRange(_routines);
        for (var i = 0; i < _tickRoutines.Count; i++) _tickRoutines[i].Advance();
        _tickRoutines.Clear();
    }

    internal void AddRoutine(SpendRoutine routine)
    {
        if (!_routines.Contains(routine)) _routines.Add(routine);
    }

    internal void RemoveRoutine(SpendRoutine routine) => _routines.Remove(routine);

    // ---- queries ----

    public List<BasePointView> GetPoints() => _points;

    public BasePointView? GetPointViewTypeOf(PointType type)
    {
        for (var i = 0; i < _points.Count; i++)
            if (_points[i].Type == type) return _points[i];
        return null;
    }

    /// <summary>Every station of the kind, in registration order (a shared list, valid until the next query).</summary>
    public List<BasePointView> GetPointsViewTypeOf(PointType type)
    {
        _query.Clear();
        for (var i = 0; i < _points.Count; i++)
            if (_points[i].Type == type) _query.Add(_points[i]);
        return _query;
    }

    /// <summary>The station with that index, kind and region (the save's key).</summary>
    public BasePointView? GetPoint(int id, PointType type, int region)
    {
        for (var i = 0; i < _points.Count; i++)
        {
            var p = _points[i];
            if (p.ID == id && p.Type == type && p.Region == region) return p;
        }
        return null;
    }

    public BasePointView? GetPointByPlaceId(PointType type, int placeId)
    {
        for (var i = 0; i < _points.Count; i++)
        {
            var p = _points[i];
            if (p.Type == type && p.PlaceId == placeId) return p;
        }
        return null;
    }

    /// <summary>The nearest bought exit (squared straight-line distance; on a tie the later one), or none.</summary>
    public BasePointView? GetNearestExitPoint(Vector3 position)
    {
        BasePointView? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _points.Count; i++)
        {
            var p = _points[i];
            if (p.Type != PointType.Exit || !p.IsBought) continue;
            var d = Vector3.DistanceSquared(p.Transform.Position, position);
            if (best is not null && d > bestDistance) continue;
            best = p;
            bestDistance = d;
        }
        return best;
    }

    // ---- purchase ----

    /// <summary>
    /// One payment step into <paramref name="point"/>: for money one bill worth <paramref name="value"/>
    /// flies from the player to <paramref name="storage"/>, debited at once; other kinds move the player's
    /// items after the collect delay. Always true.
    /// </summary>
    public bool BuyPoint(BasePointView point, float value, IStorage? storage, GameParamType type)
    {
        _currentPoint = point;
        IStorage target = storage ?? (IStorage?)point.SpendStorage ?? _player!;
        if (type == GameParamType.Soft)
        {
            var before = _game.Soft.Value;
            _items.MoveMoneyFromPlayer(target, GameParamType.Soft, value, true);
            var spent = before - _game.Soft.Value;
            if (spent > 0f) OnPointPaid?.Invoke(point, spent);
        }
        else
        {
            _items.LateMoveItemsFromPlayer(target, type, value, true);
        }
        return true;
    }

    /// <summary>The player stopped paying: the item factory's collect-iteration counter goes back to 0.</summary>
    public void StopBuy() => _items.ResetCollectIteration();

    /// <summary>Activates a trigger zone's object, unless there is none.</summary>
    public void ShowNextPoint(InteractiveView? zone) => zone?.GameObject.SetActive(true);

    internal void NotifyPurchased(BasePointView point) => OnPointPurchased?.Invoke(point);
}
