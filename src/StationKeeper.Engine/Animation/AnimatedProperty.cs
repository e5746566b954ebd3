namespace StationKeeper.Engine.Animation;

/// <summary>The transform property a curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition = 0,
    /// <summary>Keys are local Euler angles in degrees.</summary>
    LocalRotation = 1,
    LocalScale = 2,
}
