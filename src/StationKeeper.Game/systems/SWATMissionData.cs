using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>The current SWAT mission: its title, the three resources asked for, the reward and its clock.</summary>
[Serializable]
public sealed class SWATMissionData
{
    public enum MissionState
    {
        Wait = 0,
        Progress = 1,
        Complete = 2,
    }

    public string Name = "";
    public readonly List<RequireProgressItem> Resources = new();
    public int RewardAmount;
    public GameProgress? Timer;
    public MissionState State = MissionState.Wait;

    /// <summary>Raised after every delivery counted (also one of a kind the mission does not ask for).</summary>
    public event Action<SWATMissionData>? ProgressUpdate;

    public bool IsComplete => State == MissionState.Complete;

    public void SetState(MissionState state) => State = state;

    /// <summary>The first resource of kind <paramref name="res"/> counts <paramref name="amount"/> more, never beyond what it asks.</summary>
    public void UpdateProgress(GameParamType res, int amount)
    {
        for (var i = 0; i < Resources.Count; i++)
        {
            var r = Resources[i];
            if (r.Type != res) continue;
            r.ProgressCount = MathF.Min(r.ProgressCount + amount, r.Count);
            r.RaiseProgressUpdate();
            break;
        }
        ProgressUpdate?.Invoke(this);
    }
}
