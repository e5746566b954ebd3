using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

// Being taken along: the player (or an escort) walks into a waiting unit and it follows at its speed.
public partial class AIUnit
{
    public bool CanStartTake() =>
        State is UnitState.Waiting or UnitState.WaitingCop or UnitState.MoveToSeat
        && !_timers.StayRunning;

    /// <summary>Starts following <paramref name="policeTarget"/> (the previous target when none is given).</summary>
    public void StartTake(Transform? policeTarget)
    {
        if (policeTarget is not null) _policemanTarget = policeTarget;
        OnTakeUnit();
    }

    private void OnTakeUnit()
    {
        if (_skin == UnitSkinType.Prisoner2) OnDecreaseCounter?.Invoke(this);
        _timers.StopSad();
        if (_skin != UnitSkinType.Convicted)
        {
            ShowBubble(CachedTexts.Name(_skin));
            _isHasPoliceMan = false;
        }
        ProgressBarVisible = false;
        SetState(UnitState.Following, 0f);
        SetLayerWeight(1, 1f);
        _selectCycle?.SetActive(true);
        _plate?.SetActive(false);
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.StoppingDistance = PLAYER_STOPPING_DISTANCE;
            if (_policemanTarget is not null) _agent.SetDestination(_policemanTarget.Position);
        }
        RaiseTutorial(GameEvents.TakePrisoner);
        _interactiveView?.DeactivateCollider();
        OnChangeOwner.Invoke(this, _myOwner);
        if (_skin == UnitSkinType.Convicted) _currentConvictedSeat?.SetFree(true);
        else _currentPrisonSeat?.SetFree(true);
    }

    /// <summary>While following, the walking animation follows whether the unit really moves.</summary>
    private void CheckMovement()
    {
        if (State != UnitState.Following || _agent is null) return;
        SetAnimatorFloat(AnimationFloat.MoveSpeed, _agent.Velocity.Length() <= 0.01f ? 0f : 0.4f);
    }

    public void ChangeSpeed(IPrisonerOwner prisonerOwner)
    {
        if (_agent is null) return;
        var k = Balance.DefaultBalance.PrisonerSpeedK;
        _agent.Speed = (object)prisonerOwner is AIPolicemanAssistant ? JUDGE_ASSISTANT_SPEED : prisonerOwner.MoveSpeed * k;
    }

    public void NormalizeSpeed()
    {
        if (_agent is not null) _agent.Speed = Speed?.Value ?? ConfigValue(GameParamType.Speed, _agent.Speed);
    }

    public void ChangeSpeedForTutorial(float value)
    {
        if (_agent is not null) _agent.Speed = (Speed?.Value ?? 0f) + value;
    }

    private void OnInteractiveEnter(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        if (_player.CriminalIsFull()) return;
        if (!UnitSkinRules.CanBeEscorted(_skin)) return;
        if (!CanStartTake()) return;
        _policemanTarget = other.Transform;
        StartTake(null);
        SetOwner(_player, true);
        ChangeSpeed(_player);
        OnPlayerTakeCriminal?.Invoke(_currentAssistant);
        _fx.Vibrate();
    }

    /// <summary>
    /// A waiting VIP prisoner handed to the player: it becomes a <see cref="UnitSkinType.Prisoner1"/> that
    /// follows the player at the player's pace, marked as a former VIP; it keeps its VIP money value.
    /// </summary>
    public void TakeAsVip()
    {
        _skin = UnitSkinType.Prisoner1;
        ShowSkinVisual(_skin);
        _policemanTarget = _player.Transform;
        StartTake(null);
        SetOwner(_player, true);
        SetIsWasVip(true);
        ChangeSpeed(_player);
        _fx.Vibrate();
    }

    private void OnInteractiveExit(Collider other)
    {
        if (other.Layer != GameLayers.PLAYER) return;
        if (UnitSkinRules.IsBystander(_skin)) return;
        if (!ReferenceEquals(_myOwner, _player)) return;
        ProgressBarVisible = false;
        _myOwner = _saveOwner;
    }
}
