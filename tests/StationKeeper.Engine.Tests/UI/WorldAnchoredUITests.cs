/*
 * Checks that a UI element pinned to a point in the world follows it on screen, scales with
 * distance and disappears when it cannot be projected. Bubble wires a fixture, a simple camera and
 * one anchored image together; each test then moves the world position and runs a layout pass,
 * during which the element is placed again.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using static StationKeeper.Engine.Tests.UI.UiFixture;

namespace StationKeeper.Engine.Tests.UI;

public sealed class WorldAnchoredUITests
{
    /// <summary>A pinhole camera at z = −10 looking along +z, focal length 1000 px, on a 1920×1080 screen.</summary>
    private sealed class Camera : IWorldToScreen
    {
        public int Calls;

        public Vector2? WorldToScreen(Vector3 p)
        {
            Calls++;
            var depth = p.Z + 10f;
            // Points at or behind the camera have no screen position; stopping here also keeps the
            // divisions below away from a depth of zero.
            if (depth <= 0.01f) return null;
            // Screen Y counts downwards, hence the minus. A point at (0, 1, 10) has depth 20 and
            // lands at (960, 490).
            return new Vector2(960f + p.X / depth * 1000f, 540f - p.Y / depth * 1000f);
        }
    }

    private static (UiFixture F, Camera Cam, UIRect Bubble, WorldAnchoredUI Anchor) Bubble()
    {
        var f = new UiFixture();
        var cam = new Camera();
        f.Ui.Camera = cam;
        var bubble = f.Element("Bubble", BottomLeft, Vector2.Zero, new Vector2(100f, 50f));
        // With the pivot at the bottom centre, the bubble stands on the projected point instead of
        // hanging from its corner.
        bubble.Pivot = new Vector2(0.5f, 0f);
        // The image gives the bubble exactly one fill, which lets a test tell from the commands
        // whether it was drawn.
        bubble.GameObject.AddComponent<UIImage>();
        var anchor = bubble.GameObject.AddComponent<WorldAnchoredUI>();
        return (f, cam, bubble, anchor);
    }

    [Fact]
    public void Follows_its_target_with_offsets_and_hides_behind_the_camera()
    {
        var (f, _, bubble, anchor) = Bubble();
        var unit = GameObject.Create(f.World, "Unit");
        unit.Transform.Position = new Vector3(1f, 0f, 0f);
        anchor.Target = unit.Transform;
        anchor.WorldOffset = new Vector3(0f, 1f, 0f);
        anchor.ScreenOffset = new Vector2(0f, 10f);

        f.Ui.UpdateLayout();
        // (1, 1, 0) at depth 10 projects to (1060, 440); the bottom-centre pivot sits 10 units (10 px) above it.
        Assert.Equal(1060f, bubble.ScreenRect.Center.X, 2);
        Assert.Equal(440f - 10f, bubble.ScreenRect.Bottom, 2);
        Assert.Single(f.Draw().Of(UiDrawCommandKind.FillRect));

        // Depth becomes −20 + 10 = −10, so the camera answers null. Draw must notice the move
        // without a separate layout call, and a culled element must not catch the pointer either.
        unit.Transform.Position = new Vector3(0f, 0f, -20f);
        var p = f.Draw();
        Assert.True(bubble.IsCulled);
        Assert.Empty(p.Of(UiDrawCommandKind.FillRect));
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(960f, 540f)));
    }

    [Fact]
    public void World_size_shrinks_with_distance()
    {
        var (f, _, bubble, anchor) = Bubble();
        // No target is set, so the anchor's own Transform supplies the world position.
        anchor.WorldSize = 0.5f;
        anchor.Transform.Position = new Vector3(0f, 0f, 0f);
        f.Ui.UpdateLayout();
        Assert.Equal(50f, bubble.ScreenRect.Height, 1); // half a world unit at depth 10

        // At depth 20 the height is 0.5 / 20 × 1000 = 25, half of the authored 50, and the width
        // halves with it from 100 to 50.
        anchor.Transform.Position = new Vector3(0f, 0f, 10f);
        f.Ui.UpdateLayout();
        Assert.Equal(25f, bubble.ScreenRect.Height, 1);
        Assert.Equal(50f, bubble.ScreenRect.Width, 1);
    }

    [Fact]
    public void Without_a_camera_world_pieces_stay_hidden()
    {
        var (f, _, bubble, _) = Bubble();
        // Bubble has already assigned a camera, so it has to be taken away before the first
        // layout.
        f.Ui.Camera = null;
        f.Ui.UpdateLayout();
        Assert.True(bubble.IsCulled);
    }
}
