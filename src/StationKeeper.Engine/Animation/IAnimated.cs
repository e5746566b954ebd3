namespace StationKeeper.Engine.Animation;

/// <summary>Something the animation module advances each frame.</summary>
internal interface IAnimated
{
    int SlotIndex { get; set; }
    void Step(float deltaTime, float unscaledDeltaTime);
}
