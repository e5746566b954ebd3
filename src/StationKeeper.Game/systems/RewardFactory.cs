using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Drops reward cases for their owners (the cash registers): an owner may drop one only when it has none
/// lying and its <c>Cooldown</c> since the last one was taken has run out.
/// </summary>
public sealed class RewardFactory : ITickableSystem
{
    private const float JUMP_HEIGHT = 0.3f;
    private const float JUMP_SECONDS = 0.5f;

    private readonly ComponentPool<RewardCase> _casePool;
    private readonly GameBalanceConfigs _balance;
    private readonly AppEventProvider _eventProvider;
    private readonly TweenManager _tweens;
    private readonly List<RewardCase> _cases = new();
    private readonly List<KeyValuePair<object, float>> _spawnCaseCooldown = new();
    private readonly Action<RewardCase> _despawnCase;
    private RewardCase? _currentReward;
    private float _firstCooldown;

    private readonly LevelSystem _levels;
    private readonly GameFlags _flags;

    public RewardFactory(ComponentPool<RewardCase> casePool, GameBalanceConfigs balance, AppEventProvider eventProvider, TweenManager tweens,
        LevelSystem levels, GameFlags flags)
    {
        _levels = levels;
        _flags = flags;
        levels.OnGameStart += OnGameStart;
        _casePool = casePool;
        _balance = balance;
        _eventProvider = eventProvider;
        _tweens = tweens;
        _despawnCase = DespawnCase;
    }

    /// <summary>
    /// A game that plays without the tutorial (which shows the first case itself) waits one cooldown
    /// before the first case, so the first payments of a session are money.
    /// </summary>
    private void OnGameStart()
    {
        _levels.OnGameStart -= OnGameStart;
        if (_flags.Has(GameFlag.TutorialFinished)) RunFirstCooldown();
    }

    /// <summary>A case was dropped.</summary>
    public event Action<RewardCase>? OnCaseSpawned;

    /// <summary>A case paid and went back to its pool.</summary>
    public event Action<RewardCase>? OnCaseOpened;

    public IReadOnlyList<RewardCase> Cases => _cases;

    private RewardCaseConfig Config => _balance.DefaultBalance.RewardCaseConfig;

    /// <summary>A case of <paramref name="owner"/> jumping from <paramref name="startPosition"/> to <paramref name="endPosition"/>; none while the owner is blocked.</summary>
    public RewardCase? SpawnCase(object owner, Vector3 startPosition, Vector3 endPosition)
    {
        var index = IndexOf(owner);
        if (index < 0)
        {
            _spawnCaseCooldown.Add(new KeyValuePair<object, float>(owner, 0f));
            index = _spawnCaseCooldown.Count - 1;
        }
        if (_spawnCaseCooldown[index].Value > 0f) return null;
        var rewardCase = _casePool.Spawn();
        rewardCase.Reset(startPosition);
        rewardCase.OnGetReward -= _despawnCase;
        rewardCase.OnGetReward += _despawnCase;
        _cases.Add(rewardCase);
        _eventProvider.TriggerEvent(AppEventType.Analytics, GameEvents.AdOffer, AdRewardType.rewarded_case);
        _currentReward = rewardCase;
        _tweens.Jump(rewardCase.Transform, endPosition, JUMP_HEIGHT, 1, JUMP_SECONDS);
        rewardCase.Owner = owner;
        // The owner is blocked while its case lies on the floor.
        _spawnCaseCooldown[index] = new KeyValuePair<object, float>(owner, float.MaxValue);
        OnCaseSpawned?.Invoke(rewardCase);
        return rewardCase;
    }

    /// <summary>Whether <paramref name="owner"/> may drop a case now.</summary>
    public bool CanSpawnCase(object owner)
    {
        if (_firstCooldown > 0f) return false;
        var index = IndexOf(owner);
        return index < 0 || _spawnCaseCooldown[index].Value <= 0f;
    }

    /// <summary>No case drops for one <c>Cooldown</c> from now (the tutorial's pause after its case).</summary>
    public void RunFirstCooldown() => _firstCooldown = Config.Cooldown;

    public RewardCase? GetCurrentRewardCase() => _currentReward;

    public void Tick(float deltaTime)
    {
        if (_firstCooldown > 0f) _firstCooldown -= deltaTime;
        for (var i = 0; i < _spawnCaseCooldown.Count; i++)
        {
            var entry = _spawnCaseCooldown[i];
            if (entry.Value == float.MaxValue) continue;
            _spawnCaseCooldown[i] = new KeyValuePair<object, float>(entry.Key, entry.Value - deltaTime);
        }
    }

    private void DespawnCase(RewardCase rewardCase)
    {
        rewardCase.OnGetReward -= _despawnCase;
        if (rewardCase.Owner is { } owner && IndexOf(owner) is var index and >= 0)
            _spawnCaseCooldown[index] = new KeyValuePair<object, float>(owner, Config.Cooldown);
        _cases.Remove(rewardCase);
        if (ReferenceEquals(_currentReward, rewardCase)) _currentReward = null;
        rewardCase.Despawned();
        _casePool.Despawn(rewardCase);
        OnCaseOpened?.Invoke(rewardCase);
    }

    private int IndexOf(object owner)
    {
        for (var i = 0; i < _spawnCaseCooldown.Count; i++)
            if (ReferenceEquals(_spawnCaseCooldown[i].Key, owner)) return i;
        return -1;
    }
}
