namespace StationKeeper.Game.Core;

/// <summary>A plain weight, for weighted picks over numbers.</summary>
public readonly struct RandomizedByWeightWrapper : IRandomizedByWeight
{
    public RandomizedByWeightWrapper(float randomWeight) => RandomWeight = randomWeight;

    public float RandomWeight { get; }
}
