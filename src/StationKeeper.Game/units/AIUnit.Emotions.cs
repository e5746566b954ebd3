using StationKeeper.Engine.Container;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Units;

// Riots and mood: a prisoner's riot in its cell and its calming, the sad and emoji timers, the bubble, the VIP mark.
public partial class AIUnit
{
    /// <summary>A prisoner's riot: it stands at its cell's riot spot, angry, its time stopped.</summary>
    public void StartAggressiveBehaviour()
    {
        if (_currentCell is not null)
        {
            PlayTeleport();
            _currentCell.SetCurrentPrisoner(this);
            if (_currentCell.AggressivePoint is { } spot)
            {
                Transform.Position = spot.Position;
                Transform.Rotation = spot.Rotation;
            }
            _currentCell.DisableIcon();
            _currentCell.EnableCircle();
        }
        _isWasAngry = true;
        SetState(UnitState.Aggressive, 0f);
        ShowEmoji(EmotionState.Angry);
        ProgressBarTextVisible = false;
        ProgressBarVisible = false;
        _timers.Pause(reset: false);
    }

    /// <summary>The player calmed the unit: back to its seat, its time running again.</summary>
    public void BackToCell()
    {
        if (_currentPrisonSeat is not null)
        {
            PlayTeleport();
            InvokeSystem.StartInvoke(_backToSeatCallback!, BACK_TO_SEAT_DELAY, false, this);
        }
        InvokeSystem.StartInvoke(_resumeBarCallback!, LEAVE_CELL_DELAY, false, this);
    }

    private void BackToSeatDelayed()
    {
        if (_currentPrisonSeat is not null)
        {
            Transform.Position = _currentPrisonSeat.Position;
            Transform.Rotation = _currentPrisonSeat.Transform.Rotation;
        }
        ShowEmoji(EmotionState.None);
        SetState(UnitState.Waiting, 0f);
        _currentCell?.DisableCircle();
        _currentCell?.EnableIcon();
    }

    private void ResumeBarDelayed()
    {
        SetState(UnitState.Waiting, 0f);
        HideBubble();
        ResumeTimers();
    }

    private void OnSadTimer()
    {
        if (State != UnitState.Waiting || _currentCell is not null) return;
        _timers.HideEmoji?.Play();
        ShowEmoji(EmotionState.SadCry);
    }

    private void OnHideEmoji()
    {
        ShowBubble(CachedTexts.Name(_skin));
        ShowEmoji(EmotionState.None);
        _timers.HideEmoji?.Reset();
        _timers.HideEmoji?.Pause();
    }

    [Inject] private BoostSystem _boosts = null!;
    // Made with the pooled unit, at load: a prisoner's first life attaches it without making it.
    private readonly Action<Boost> _onBoostChanged;

    /// <summary>Follows the VIP boost from this life on: a prisoner outside a cell becomes a VIP while it is active.</summary>
    private void AttachVipBoost()
    {
        _boosts.BoostStateChangedEvent.Remove(_onBoostChanged);
        _boosts.BoostStateChangedEvent.Add(_onBoostChanged);
        ApplyVipBoost(_boosts.GetAdBoost(AdPlacement.BoostPrisoner) is { IsActive: true });
    }

    private void OnBoostChanged(Boost boost)
    {
        // A pooled unit waiting for its next life is no prisoner of this one.
        if (boost.Config.Placement != AdPlacement.BoostPrisoner || !GameObject.ActiveSelf) return;
        ApplyVipBoost(boost.IsActive);
    }

    /// <summary>A VIP boost became active: a prisoner outside a cell becomes a VIP; its end changes nothing.</summary>
    public void ApplyVipBoost(bool active)
    {
        if (!active || !UnitSkinRules.CanBeEscorted(_skin) || _skin == UnitSkinType.Convicted) return;
        IsVIP = _currentCell is null;
        _vipPrisonerVisual?.SetActive(IsVIP);
    }
}
