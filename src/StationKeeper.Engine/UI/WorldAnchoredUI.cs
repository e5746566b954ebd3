using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Places a screen element over a point of the 3D world each frame: labels, bubbles, progress bars and marks.
/// The point is <see cref="Target"/>'s position (or this object's own transform position) plus
/// <see cref="WorldOffset"/>, projected through <see cref="UIEventSystem.Camera"/>; the element's pivot goes there,
/// moved by <see cref="ScreenOffset"/> (canvas units, y up). Behind the camera (or with no camera) the element is
/// hidden and takes no presses. With <see cref="WorldSize"/> above 0 the element keeps a size in the world:
/// its height on screen is that many world units at its position, so it shrinks with distance; a
/// <see cref="Billboard"/> stays upright facing the screen, otherwise it lies flat on the ground plane
/// (foreshortened by the camera's tilt). Nothing is allocated per frame.
/// </summary>
public sealed class WorldAnchoredUI : UIBehaviour
{
    public Transform? Target;
    public Vector3 WorldOffset;
    public Vector2 ScreenOffset;
    public bool Billboard = true;
    public float WorldSize;

    /// <summary>The projected screen point of the last layout (pixels), when visible.</summary>
    public Vector2 LastScreenPosition { get; private set; }

    public Vector3 WorldPoint => (Target ?? Transform).Position + WorldOffset;

    internal bool Place(UIEventSystem system, UIRect r, LayoutRect parentRect, UIMap parentMap, UICanvas canvas)
    {
        var camera = system.Camera;
        if (camera is null) return false;
        var world = WorldPoint;
        if (camera.WorldToScreen(world) is not { } screen || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return false;
        LastScreenPosition = screen;
        var canvasPixel = new Vector2(screen.X, canvas.ScreenSize.Y - screen.Y);
        var framePoint = parentMap.Inverse(canvasPixel) + ScreenOffset;
        r.AnchoredPosition = framePoint - r.AnchorReference(parentRect);
        if (WorldSize > 0f) ScaleToWorld(camera, r, world, screen, parentMap);
        return true;
    }

    private void ScaleToWorld(IWorldToScreen camera, UIRect r, Vector3 world, Vector2 screen, UIMap parentMap)
    {
        var size = r.SizeDelta;
        var unitH = size.Y * parentMap.Scale.Y;
        var unitW = size.X * parentMap.Scale.X;
        if (unitH <= 0f || unitW <= 0f) return;
        var aspect = size.X / size.Y;
        float sx, sy;
        if (Billboard)
        {
            if (camera.WorldToScreen(world + new Vector3(0f, WorldSize, 0f)) is not { } up) return;
            var h = Vector2.Distance(up, screen);
            sy = h / unitH;
            sx = sy;
        }
        else
        {
            if (camera.WorldToScreen(world + new Vector3(WorldSize * aspect, 0f, 0f)) is not { } right) return;
            if (camera.WorldToScreen(world + new Vector3(0f, 0f, WorldSize)) is not { } forward) return;
            sx = Vector2.Distance(right, screen) / unitW;
            sy = Vector2.Distance(forward, screen) / unitH;
        }
        if (float.IsFinite(sx) && float.IsFinite(sy)) r.LocalScale = new Vector2(sx, sy);
    }
}
