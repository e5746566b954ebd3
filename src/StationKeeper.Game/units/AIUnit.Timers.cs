using System.Numerics;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

// The stay: its length from the unit's configuration and the player's upgrades, the countdown label, and the
// court's pause while the judge waits for a resource.
public partial class AIUnit
{
    private void SetUpPrisoner()
    {
        _timers.CreateStayTimers(Progresses, this, CHECK_MOVEMENT_TIME);
        CreateStayBar();
        _plate?.SetActive(false);
    }

    private void AfterPrisonerSetUp()
    {
        _timers.CreateMoodTimers(Progresses, this);
        EmptyBubble();
    }

    private void UpdateIncomeTimer()
    {
        var roomSpeed = PlayerUpgradeValue(GameParamType.Room1Speed, 0f);
        _income = (1f - roomSpeed / 100f) * ConfigValue(GameParamType.Timer, 1f);
        _timers.SetStayTargets(Room3TutorialRunning ? ROOM3_TUTORIAL_STAY : _income);
    }

    private void StartStayTimer()
    {
        UpdateIncomeTimer();
        _timers.RestartStay();
    }

    private void OnStayTimerPlay()
    {
        ProgressBarTextVisible = true;
        ProgressBarVisible = true;
    }

    private void OnTextTimerPlay()
    {
        if (_isResume) return;
        _currentValueTimer = Room3TutorialRunning ? (int)ROOM3_TUTORIAL_STAY : (int)_income;
        UpdateCountdownText();
    }

    private void OnTextTick()
    {
        _currentValueTimer--;
        UpdateCountdownText();
        if (_skin != UnitSkinType.Convicted || _judgePaused) return;
        var pauseAt = Room3TutorialRunning ? JUDGE_RESOURCE_QUERY_TIME_TUTORIAL : JUDGE_RESOURCE_QUERY_TIME;
        if (_currentValueTimer != pauseAt) return;
        _judgePaused = true;
        _currentJudgePoint?.AskResource(this);
        ProgressBarVisible = false;
        _timers.Pause(reset: false);
        RaiseTutorial(GameEvents.GotDecision);
    }

    /// <summary>The judge received its resource: the court timer goes on.</summary>
    public void JudgeProgressResume()
    {
        _currentJudgePoint?.ResourceReceived(this);
        ResumeTimers();
    }

    /// <summary>Shows the bar again and lets the stay and label timers run on from where they stood.</summary>
    private void ResumeTimers()
    {
        ProgressBarVisible = true;
        ProgressBarTextVisible = true;
        _isResume = true;
        _timers.PlayStay();
        _isResume = false;
    }

    private void PauseTimers(bool reset) => _timers.Pause(reset);
}
