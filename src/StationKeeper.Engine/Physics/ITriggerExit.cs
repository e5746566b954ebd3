namespace StationKeeper.Engine.Physics;

/// <summary>Told once when the touch ends: the colliders part, or one of them is disabled, deactivated or destroyed.</summary>
public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}
