namespace StationKeeper.Engine.Container;

/// <summary>Something the container calls once every non-lazy single exists.</summary>
public interface IInitializable
{
    void Initialize();
}
