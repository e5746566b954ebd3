namespace StationKeeper.Engine.Tweens;

/// <summary>Anything with an opacity a fade tween can drive (materials, images, labels).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
