namespace StationKeeper.Game.Core;

/// <summary>Something that can be picked at random in proportion to its weight.</summary>
public interface IRandomizedByWeight
{
    float RandomWeight { get; }
}
