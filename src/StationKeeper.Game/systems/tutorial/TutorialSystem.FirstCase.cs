/*
 * Turns one street prisoner's payment into a reward case. HookFirstCase subscribes to payments,
 * OnUnitPaid checks the flags and spawns the case, and OnFirstCaseTaken forgets it and moves the
 * guide on. Between the last two, _firstCase holds the case, which CurrentRewardCase also reads.
 * GotRewardCase blocks a second case until RestoreAnchor(2) clears it.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

// The first reward case of the guide: the first ordinary prisoner freed after the guide has asked for
// fewer arrivals drops a case at the register; taking it starts the first timer.
public partial class TutorialSystem
{
    public const float CASE_LOOK_DELAY = 0.5f;

    private RewardFactory? _rewardFactory;
    private Action<AIUnit>? _onUnitPaid;
    private Action<RewardCase>? _onFirstCaseTaken;
    private RewardCase? _firstCase;

    private RewardFactory Rewards => _rewardFactory ??= _container.Resolve<RewardFactory>();

    private void HookFirstCase()
    {
        // Removing the cached delegate before adding it leaves one subscription however often this
        // runs.
        _onUnitPaid ??= OnUnitPaid;
        Units.OnUnitPaid -= _onUnitPaid;
        Units.OnUnitPaid += _onUnitPaid;
    }

    private void OnUnitPaid(AIUnit unit)
    {
        if (!UnitSkinRules.IsStreetPrisoner(unit.Skin) || _flags.Has(GameFlag.TutorialFinished)) return;
        if (!_flags.Has(GameFlag.LowPrisonerSpawn) || _flags.Has(GameFlag.GotRewardCase)) return;
        if (unit.CashRegister is not { } register) return;
        // Set before the spawn, so later payments stop at the guard above even if SpawnCase
        // returns null.
        _flags.Set(GameFlag.GotRewardCase, true);
        var end = (register.RewardCasePoint ?? register.Transform).Position;
        _firstCase = Rewards.SpawnCase(register, unit.Transform.Position, end);
        if (_firstCase is { } rewardCase)
        {
            _onFirstCaseTaken ??= OnFirstCaseTaken;
            rewardCase.OnGetReward -= _onFirstCaseTaken;
            rewardCase.OnGetReward += _onFirstCaseTaken;
            Later(LookAtFirstCase, CASE_LOOK_DELAY);
        }
        Events.TriggerEvent(AppEventType.Tutorial, GameEvents.WaitingRewardCase);
    }

    /// <summary>
    /// A case taken within the half-second delay has already nulled _firstCase, so the look is
    /// skipped.
    /// </summary>
    private void LookAtFirstCase() => _firstCase?.CameraLook();

    private void OnFirstCaseTaken(RewardCase rewardCase)
    {
        rewardCase.OnGetReward -= _onFirstCaseTaken;
        _firstCase = null;
        Events.TriggerEvent(AppEventType.Tutorial, GameEvents.GotRewardCase);
        PlayFirstTimer();
    }
}
