using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Config;

/// <summary>One tutorial step: which tutorial (region), its key and its action with two texts.</summary>
[Serializable]
public sealed class TutorialConfig
{
    public int Region;
    public int StepId;
    public TutorialStepAction StepAction;
    public string StepActionParam1 = "";
    public string AnalyticsStep = "";
    public string StepActionParam2 = "";
}
