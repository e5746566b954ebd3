using System.Numerics;

namespace StationKeeper.Engine.UI;

/// <summary>The camera's projection of a world point to screen pixels (top-left origin, y down).</summary>
public interface IWorldToScreen
{
    /// <summary>The screen position of <paramref name="world"/>, or null when the point is behind the camera.</summary>
    Vector2? WorldToScreen(Vector3 world);
}
