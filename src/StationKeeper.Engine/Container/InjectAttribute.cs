namespace StationKeeper.Engine.Container;

/// <summary>Marks a field, property or method the container fills after construction, or the constructor it uses.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When true a missing binding leaves the member as it is instead of failing.</summary>
    public bool Optional { get; init; }
}
