namespace StationKeeper.Engine.Animation;

/// <summary>A named event at a time of its clip.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string Name = "";
}
