namespace StationKeeper.Game.Units;

/// <summary>An owner that prisoners follow; followers match its speed.</summary>
public interface IPrisonerOwner
{
    float MoveSpeed { get; }
}
