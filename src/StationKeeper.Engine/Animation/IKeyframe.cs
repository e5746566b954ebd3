namespace StationKeeper.Engine.Animation;

/// <summary>A key of a curve, found by its time.</summary>
internal interface IKeyframe
{
    float Time { get; }
}
