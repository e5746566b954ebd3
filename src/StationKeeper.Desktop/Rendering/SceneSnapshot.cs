/*
 * Gathers what a world has to draw by walking its object tree depth first and sorting components
 * into lists by type. Collect empties everything before the walk, so the contents hold only until
 * its next call and must not be kept.
 */
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Desktop.Rendering;

/// <summary>The visual components found in a world this frame (lists reused from frame to frame).</summary>
internal sealed class SceneSnapshot
{
    public readonly List<ShapeRenderer> Shapes = new(512);
    public readonly List<CharacterVisual> Characters = new(64);
    public readonly List<FloorZoneVisual> Zones = new(64);
    public readonly List<ParticleBurst> Bursts = new(32);
    public CameraRig? Camera;
    public DirectionalLight? Light;

    public int RenderableCount => Shapes.Count + Characters.Count + Zones.Count + Bursts.Count;

    public void Collect(World world)
    {
        Shapes.Clear();
        Characters.Clear();
        Zones.Clear();
        Bursts.Clear();
        Camera = null;
        Light = null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
        // An active camera registered as a service overrides the one found by the walk; otherwise
        // that one stays.
        if (world.GetService<CameraRig>() is { IsActiveAndEnabled: true } main) Camera = main;
    }

    private void Walk(GameObject go)
    {
        // Returning here skips the whole subtree, so children of an inactive object are left out
        // whatever their own state.
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case ShapeRenderer s: Shapes.Add(s); break;
                case CharacterVisual ch: Characters.Add(ch); break;
                case FloorZoneVisual z: Zones.Add(z); break;
                case ParticleBurst b: Bursts.Add(b); break;
                // The first enabled camera in walk order wins, and likewise the first light.
                case CameraRig rig: Camera ??= rig; break;
                case DirectionalLight light: Light ??= light; break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject);
    }
}
