using StationKeeper.Game.Core;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The purchase routine of one station: while the player stands in its zone, money flies from the player
/// into the station one bill per step, debited at once, until the price of the station's current level is
/// paid. Steps wait on the world's unscaled clock (independent of the game's time scale), starting at the
/// balance's <c>CollectDelay</c> and speeding up by <c>DecreaseCollectDelayK</c> down to one step every
/// <c>MinCollectDelay</c> seconds. Before each wait the station's presence test runs: when the player has
/// gone the routine stops the purchase and ends; a player who leaves during a wait still pays the step
/// that ends it. The station decides the step size (<see cref="BasePointView.SpendRule"/>), what happens
/// when the player cannot pay it (<see cref="BasePointView.SpendFallback"/>) and what is refreshed after
/// each payment. Advanced by the station registry every frame while it runs.
/// </summary>
public sealed class SpendRoutine
{
    private readonly BasePointView _station;
    private readonly List<PointPrice> _prices = new();
    private int _index;
    private float _wait;
    private double _resumeAt;
    private bool _running;
    private PointsFactory? _registry;

    public SpendRoutine(BasePointView station)
    {
        _station = station;
    }

    /// <summary>Room for <paramref name="count"/> prices, made when the station's prices are filled rather than at its first purchase.</summary>
    public void ReservePrices(int count) => _prices.EnsureCapacity(count);

    /// <summary>Not idle: a wait is running or a step is being paid.</summary>
    public bool IsRunning => _running;

    /// <summary>The delay of the current wait, seconds.</summary>
    public float CurrentWait => _wait;

    /// <summary>Payments made since the routine started.</summary>
    public int Steps { get; private set; }

    /// <summary>
    /// Starts the routine on the prices of the station's current level. A routine already running keeps
    /// going instead (one station never pays with two routines at once).
    /// </summary>
    public void Start()
    {
        if (_running) return;
        var registry = _station.Registry;
        if (registry is null) return;
        _registry = registry;
        _prices.Clear();
        var prices = _station.Prices;
        for (var i = 0; i < prices.Count; i++)
            if (prices[i].Level == _station.Level) _prices.Add(prices[i]);
        _index = 0;
        Steps = 0;
        _running = true;
        registry.AddRoutine(this);
        BeginPrice();
        if (_running) Check();
    }

    /// <summary>Ends the routine now without paying (the station was reset or destroyed).</summary>
    public void Stop()
    {
        if (!_running) return;
        End();
    }

    private void BeginPrice()
    {
        if (_index >= _prices.Count)
        {
            End();
            return;
        }
        _wait = _station.Balance.CollectDelay;
    }

    /// <summary>The leave check, then the next wait.</summary>
    private void Check()
    {
        if (!_station.IsSpendPresent())
        {
            // Every remaining price sees the player gone at its first check: the routine ends.
            _station.OnSpendPlayerGone();
            for (; _index < _prices.Count; _index++) _registry?.StopBuy();
            End();
            return;
        }
        var balance = _station.Balance;
        _wait *= balance.DecreaseCollectDelayK;
        if (_wait < balance.MinCollectDelay) _wait = balance.MinCollectDelay;
        _resumeAt = Now + _wait;
    }

    private double Now => _station.World?.Time.UnscaledTime ?? 0d;

    /// <summary>Resumes the routine when its wait has run out on the unscaled clock.</summary>
    internal void Advance()
    {
        if (!_running || Now + 1e-9 < _resumeAt) return;
        if (!Pay()) return;
        if (_running) Check();
    }

    /// <summary>One step; false when the routine ended because the player cannot pay.</summary>
    private bool Pay()
    {
        var price = _prices[_index];
        var delta = price.Target - price.Current;
        var amount = _station.GetSpendAmount(price);
        if (!_station.CanAffordSpend(amount))
        {
            switch (_station.SpendFallback)
            {
                case SpendFallback.PayOne:
                    amount = 1;
                    if (!_station.CanAffordSpend(amount))
                    {
                        End();
                        return false;
                    }
                    break;
                case SpendFallback.WholeBalance:
                    amount = (int)MathF.Truncate(_station.SoftBalance);
                    if (amount <= 0)
                    {
                        End();
                        return false;
                    }
                    break;
                default:
                    End();
                    return false;
            }
        }
        if (delta > 0f)
        {
            _station.OnSpendBeforePay();
            _registry!.BuyPoint(_station, amount, _station.SpendStorage, price.Type);
            _station.Buy(GameParamType.Soft, amount);
            Steps++;
            _station.OnSpendPaid();
        }
        return true;
    }

    private void End()
    {
        _running = false;
        _registry?.RemoveRoutine(this);
        _station.OnSpendEnded();
    }
}
