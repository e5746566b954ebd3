using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>One requested resource of a mission: its kind, how many, and how many have been delivered.</summary>
[Serializable]
public sealed class RequireProgressItem
{
    public GameParamType Type;
    public int Count;
    public float ProgressCount;

    /// <summary>Raised whenever a delivery of this kind is counted.</summary>
    public event Action? ProgressUpdate;

    public bool IsDone => ProgressCount >= Count;

    internal void RaiseProgressUpdate() => ProgressUpdate?.Invoke();
}
