using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Units;

/// <summary>The court: judges that come free release the claims on waiting convicts; assistants find their own work.</summary>
public sealed partial class AIPoliceSystem
{
    private readonly List<JudgePoint> _judges = new();
    private Action<JudgePoint>? _onJudgeFree;

    private static void PlaceAssistant(AIPolicemanAssistant assistant) =>
        assistant.SetSpawnPosition(assistant.Transform.Position);

    private void ListenJudges()
    {
        _onJudgeFree ??= OnJudgeFree;
        StopListeningJudges();
        var judges = _points.GetPointsViewTypeOf(PointType.JudgePoint);
        for (var i = 0; i < judges.Count; i++)
        {
            if (judges[i] is not JudgePoint judge) continue;
            _judges.Add(judge);
            judge.OnFree += _onJudgeFree;
        }
    }

    private void StopListeningJudges()
    {
        for (var i = 0; i < _judges.Count; i++) _judges[i].OnFree -= _onJudgeFree;
        _judges.Clear();
    }

    /// <summary>A judge is free: every waiting convict may be claimed by an assistant again.</summary>
    private void OnJudgeFree(JudgePoint judge)
    {
        var units = _unitFactory.GetAllUnit();
        for (var i = 0; i < units.Count; i++)
            if (units[i] is { Skin: UnitSkinType.Convicted, State: UnitState.Waiting } unit) unit.SetIsHasPoliceMan(false);
    }

    public AIPolicemanAssistant? FindFreePolicemanAssistant() => FirstFree(_unitFactory.GetAllAssistantPoliceman());

    /// <summary>The first assistant waiting for a free judge.</summary>
    public AIPolicemanAssistant? FindWaitingPolicemanCriminalTypeOf(UnitSkinType skin)
    {
        var assistants = _unitFactory.GetAllAssistantPoliceman();
        for (var i = 0; i < assistants.Count; i++)
            if (assistants[i].PolicemanAssistantState == AIPolicemanAssistantState.WaitFreeJudge) return assistants[i];
        return null;
    }
}
