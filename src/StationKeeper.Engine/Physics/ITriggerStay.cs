namespace StationKeeper.Engine.Physics;

/// <summary>Told on every physics step after the enter step while the two colliders still touch.</summary>
public interface ITriggerStay
{
    void OnTriggerStay(Collider other);
}
