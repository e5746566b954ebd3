using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Speed, income and VIP boosts: owns the list of boosts, ticks them, answers the multipliers that the
/// player, the registers, the SWAT missions and the prisoners read, and tells the offers when a boost
/// becomes ready, starts or finishes. After the tutorial (or without one) every configured boost cycles on
/// its own timers; during the tutorial a single boost at a time is brought in by the tutorial's steps.
/// </summary>
public sealed class BoostSystem : ITickableSystem
{
    private static readonly AdPlacement[] TutorialPlacements = [AdPlacement.BoostIncome, AdPlacement.BoostSpeedUp, AdPlacement.BoostPrisoner];

    private readonly List<Boost> _boosts = new();
    private readonly LevelSystem _levels;
    private readonly GameFlags _flags;
    private readonly GameBalanceConfigs _balance;
    private readonly ProjectSettings _settings;
    private readonly Action<Boost> _boostReady;
    private readonly Action<Boost> _boostFinish;
    private readonly Action<Boost> _clearAndInit;
    private readonly Action<Boost> _onTimeout;
    private readonly Action<Boost> _onUpdate;
    private int _listVersion;

    public BoostSystem(LevelSystem levels, GameFlags flags, GameBalanceConfigs balance, ProjectSettings settings)
    {
        _levels = levels;
        _flags = flags;
        _balance = balance;
        _settings = settings;
        _boostReady = BoostReady;
        _boostFinish = BoostFinish;
        _clearAndInit = ClearAndInit;
        _onTimeout = OnTimeoutEvent;
        _onUpdate = OnUpdateEvent;
        levels.OnGameStart += Init;
    }

    /// <summary>A boost became ready, finished, or was started by an offer.</summary>
    public readonly Listeners<Boost> BoostStateChangedEvent = new();

    public IReadOnlyList<Boost> Boosts => _boosts;

    /// <summary>At game start: the regular cycle once the tutorial is past (or skipped); otherwise none until the tutorial adds one.</summary>
    public void Init()
    {
        _levels.OnGameStart -= Init;
        // A game that plays without the scripted tutorial marks it finished at level play, before the game starts.
        if (_settings.SkipTutorial || _flags.Has(GameFlag.TutorialSaveStep10) || _flags.Has(GameFlag.TutorialFinished)) InitAllBoosts();
    }

    /// <summary>One new boost per configured boost, in configuration order (the list is not cleared).</summary>
    public void InitAllBoosts()
    {
        var balance = _balance.DefaultBalance;
        for (var i = 0; i < balance.Boosts.Count; i++)
        {
            var boost = new Boost(balance.Boosts[i], _flags, balance);
            boost.ReadyEvent += _boostReady;
            boost.FinishedEvent += _boostFinish;
            _boosts.Add(boost);
        }
        _listVersion++;
    }

    /// <summary>
    /// The tutorial's boost of <paramref name="placement"/>: once its effect ends the regular cycle takes
    /// over; if its offer times out untaken another kind is brought in. Returns the last boost added (none
    /// when no boost of that kind is configured).
    /// </summary>
    public Boost? AddTutorialBoost(AdPlacement placement)
    {
        var balance = _balance.DefaultBalance;
        Boost? added = null;
        for (var i = 0; i < balance.Boosts.Count; i++)
        {
            if (balance.Boosts[i].Placement != placement) continue;
            var boost = new Boost(balance.Boosts[i], _flags, balance);
            boost.ReadyEvent += _boostReady;
            boost.FinishedEvent += _boostFinish;
            boost.FinishedEvent += _clearAndInit;
            boost.TimeoutEvent += _onTimeout;
            boost.UpdateEvent += _onUpdate;
            _boosts.Add(boost);
            added = boost;
        }
        _listVersion++;
        return added;
    }

    public void Tick(float deltaTime)
    {
        var version = _listVersion;
        for (var i = 0; i < _boosts.Count; i++)
        {
            var boost = _boosts[i];
            boost.Update(deltaTime);
            if (boost.State == Boost.BoostState.Paused) boost.Stop();
            // A finished tutorial boost replaces the whole list: the new boosts start with the next tick.
            if (version != _listVersion) return;
        }
    }

    /// <summary>The sum of K over the active boosts of <paramref name="type"/>; 1 when none is active.</summary>
    public float GetBoostValue(GameParamType type)
    {
        var sum = 0f;
        for (var i = 0; i < _boosts.Count; i++)
            if (_boosts[i].IsActive && _boosts[i].Config.ParamType == type) sum += _boosts[i].Config.K;
        return sum == 0f ? 1f : sum;
    }

    /// <summary>K of <paramref name="boost"/> while it is active, else 1.</summary>
    public float GetBoostValue(Boost? boost) => boost is { IsActive: true } ? boost.Config.K : 1f;

    /// <summary>The first boost of <paramref name="placement"/>, or none.</summary>
    public Boost? GetAdBoost(AdPlacement placement)
    {
        for (var i = 0; i < _boosts.Count; i++)
            if (_boosts[i].Config.Placement == placement) return _boosts[i];
        return null;
    }

    /// <summary>Plays the boost of <paramref name="placement"/> and tells everyone; none when there is no such boost.</summary>
    public Boost? RunAdBoost(AdPlacement placement)
    {
        var boost = GetAdBoost(placement);
        if (boost is null) return null;
        boost.Play();
        BoostStateChangedEvent.Invoke(boost);
        return boost;
    }

    private void BoostReady(Boost boost) => BoostStateChangedEvent.Invoke(boost);

    private void BoostFinish(Boost boost) => BoostStateChangedEvent.Invoke(boost);

    private void OnUpdateEvent(Boost boost)
    {
        if (!boost.IsActive) return;
        boost.UpdateEvent -= _onUpdate;
        boost.TimeoutEvent -= _onTimeout;
    }

    private void OnTimeoutEvent(Boost boost)
    {
        Unsubscribe(boost);
        _boosts.Clear();
        AddTutorialBoost(TutorialPlacements[Core.Random.Range(0, TutorialPlacements.Length)]);
    }

    private void ClearAndInit(Boost boost)
    {
        Unsubscribe(boost);
        _boosts.Clear();
        InitAllBoosts();
    }

    private void Unsubscribe(Boost boost)
    {
        boost.ReadyEvent -= _boostReady;
        boost.FinishedEvent -= _boostFinish;
        boost.FinishedEvent -= _clearAndInit;
        boost.TimeoutEvent -= _onTimeout;
        boost.UpdateEvent -= _onUpdate;
    }
}
