using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Navigation;

/// <summary>
/// Marks the solid colliders of this object and its children as passable for agents (doors): they still
/// stop kinematic bodies, but the walkable floor is not carved around them.
/// </summary>
public sealed class NavWalkable : Component
{
}
