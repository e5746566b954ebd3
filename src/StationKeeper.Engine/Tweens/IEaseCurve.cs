namespace StationKeeper.Engine.Tweens;

/// <summary>A designer-made easing curve: maps normalised time 0..1 to progress (usually 0..1).</summary>
public interface IEaseCurve
{
    float Evaluate(float time);
}
