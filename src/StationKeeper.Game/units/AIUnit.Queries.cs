using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Units;

// What stations and staff ask of a unit and set on it, and the few helpers every behaviour uses.
public partial class AIUnit
{
    public bool IsHasCurrentCell() => _currentCell is not null;

    public bool IsTimerLowValue() => _timers.Stay is { } stay && stay.CurrentValue >= Balance.DefaultBalance.CanBeAggressiveAfter;

    public bool IsWasAngry() => _isWasAngry;
    public bool IsWasVip() => _isWasVip;
    public bool IsHasPoliceMan() => _isHasPoliceMan;

    public void SetIsWasAngry(bool value) => _isWasAngry = value;
    public void SetIsWasVip(bool value) => _isWasVip = value;
    public void SetIsHasPoliceMan(bool value) => _isHasPoliceMan = value;
    public void SetSoftForTutorial(int value) => _softCount = value;

    /// <summary>The tutorial's first prisoner becomes an ordinary prisoner once he is led to his cell (he is then served and freed as one).</summary>
    public void SetSkinForTutorial(UnitSkinType skin)
    {
        _skin = skin;
        ShowSkinVisual(_skin);
    }
    public void SetConvictedType(ConvictedType type) => _convictedType = type;
    public void SetCurrentPointID(int id) => _currentPointID = id;
    public void SetCurrentAssistant(object? assistant) => _currentAssistant = assistant;

    private bool IsTutorialFinished => _flags.Has(GameFlag.TutorialFinished);

    private bool Room3TutorialRunning => _flags.Has(GameFlag.Room3Tutorial) && !_flags.Has(GameFlag.Room3TutorialFinished);

    private void RaiseTutorial(GameEvents gameEvent) => _events.TriggerEvent(AppEventType.Tutorial, gameEvent);

    /// <summary>A room upgrade's value now (<paramref name="fallback"/> when the kind has none in force).</summary>
    private float PlayerUpgradeValue(GameParamType type, float fallback)
    {
        var value = _upgrades.GetParamValue(type, false);
        return value != 0f ? value : fallback;
    }
}
