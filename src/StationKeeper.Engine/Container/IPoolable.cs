namespace StationKeeper.Engine.Container;

/// <summary>Optional hooks a pooled object hears when it leaves and returns to its pool.</summary>
public interface IPoolable
{
    void OnSpawned();
    void OnDespawned();
}
