namespace StationKeeper.Engine.Navigation;

/// <summary>How far ahead an agent looks to steer around other agents; None does not steer at all.</summary>
public enum AvoidanceQuality
{
    None = 0,
    Low = 1,
    Medium = 2,
    Good = 3,
    High = 4,
}
