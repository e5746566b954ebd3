namespace StationKeeper.Engine.Physics;

/// <summary>Told once when another collider starts touching a trigger this object takes part in.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
