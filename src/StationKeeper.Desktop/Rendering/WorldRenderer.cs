/*
 * Turns a snapshot of a world into raylib draw calls, one frame at a time. Prepare fills the
 * snapshot and fetches shape textures; Draw then reads that snapshot, so it shows whatever the
 * last Prepare gathered. Draw first sets the camera, frustum and time that the passes share, then
 * draws solid things with depth writes on, and after them shadows, zones, translucent shapes and
 * particles with depth writes off. Shapes and characters go through the mesh kit, the rest through
 * rlgl's own vertex batch. Positions stay in game space until RenderMath.ToRender converts them;
 * only particles are laid out in render space.
 */
using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using RlColor = Raylib_cs.Color;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Draws a world's visual components in world space under its camera: lit solid shapes, characters,
/// soft blob shadows, floor zones with pulsing outlines and particles.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private const float SHADOW_LIFT = 0.015f;
    /// <summary>
    /// Measured in the zone's own space, so the zone's transform scales it. At scale 1 on a floor
    /// at height 0, zones lie above the shadows.
    /// </summary>
    private const float ZONE_LIFT = 0.03f;
    /// <summary>
    /// Steps in a full turn, 7.5 degrees each.
    /// </summary>
    private const int RING_SEGMENTS = 48;

    private static readonly RlColor _sky = new(92, 112, 140, 255);

    private readonly LitShader _shader;
    private readonly MeshKit _meshes;
    private readonly SpriteCache _sprites;
    private readonly Texture2D _blob;
    /// <summary>
    /// Filled by DrawOpaqueShapes and read by DrawTranslucentShapes later in the same frame, so the
    /// opaque pass has to run first.
    /// </summary>
    private readonly List<ShapeRenderer> _translucent = new(64);
    private Camera3D _camera;
    /// <summary>
    /// Camera axes in render space, used to turn particles towards the viewer; the frustum gets its
    /// axes in game space instead.
    /// </summary>
    private Vector3 _camRight;
    private Vector3 _camUp;
    private ViewFrustum _frustum;
    private double _time;
    private float _aspect = 16f / 9f;

    public WorldRenderer(SpriteCache sprites)
    {
        _sprites = sprites;
        _shader = new LitShader();
        _meshes = new MeshKit(_shader);
        // White in the middle, fading to transparent at the rim. Being white, it leaves the tint
        // to the vertex colour, which Blob sets to black.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _blob = Raylib.LoadTextureFromImage(image);
        // The pixels are on the graphics card by now, so the copy in main memory can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_blob, TextureFilter.Bilinear);
    }

    public SceneSnapshot Snapshot { get; } = new();

    public int DrawCalls => _meshes.DrawCalls;

    /// <summary>Vertices of the batched shapes drawn in the last frame.</summary>
    public int VerticesDrawn => _meshes.VerticesDrawn;

    /// <summary>Shapes and characters drawn in the last frame (the rest were out of view).</summary>
    public int ObjectsDrawn { get; private set; }

    public static RlColor SkyColour => _sky;

    /// <summary>Gathers what to draw; call before <see cref="Draw"/> and outside any drawing mode.</summary>
    public void Prepare(World world, Vector2 screenSize)
    {
        // A window without height would give a division by zero, so it falls back to 16:9.
        _aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 16f / 9f;
        Snapshot.Collect(world);
        if (Snapshot.Camera is { } rig) rig.ScreenSize = screenSize;
        // Textures are drawn into render targets, which must not happen inside 3D drawing.
        var shapes = Snapshot.Shapes;
        // The returned texture is dropped here; DrawShape asks for the same name again while
        // drawing.
        for (var i = 0; i < shapes.Count; i++)
            if (shapes[i].Texture is { Length: > 0 } name) _sprites.Get(name);
    }

    public void Draw(World world)
    {
        var snap = Snapshot;
        _time = world.Time.Time;
        _meshes.BeginFrame();
        ObjectsDrawn = 0;
        SetUpCamera(snap.Camera);
        var light = snap.Light?.Settings ?? DirectionalLightSettings.Default;
        _shader.Apply(light);

        Raylib.BeginMode3D(_camera);
        try
        {
            DrawOpaqueShapes(snap);
            DrawCharacters(snap);
            // Batched solids must be drawn while depth writes are still on, or the later passes
            // would show through them.
            _meshes.Flush();

            // rlgl keeps vertices waiting in a batch, while state changes act at once. Emptying
            // the batch first makes the waiting vertices use the state they were meant for.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            // The blended passes are still hidden by solids in front of them, but no longer write
            // depth, so they cannot cut holes in one another. Their drawing order decides what
            // lies on top.
            Rlgl.DisableDepthMask();
            DrawShadows(snap, light);
            Rlgl.DrawRenderBatchActive();
            for (var i = 0; i < snap.Zones.Count; i++) DrawZone(snap.Zones[i]);
            Rlgl.DrawRenderBatchActive();
            DrawTranslucentShapes();
            _meshes.Flush();
            for (var i = 0; i < snap.Bursts.Count; i++) DrawBurst(snap.Bursts[i]);
        }
        finally
        {
            // Whatever happened, leave the drawing state as the rest of the frame expects it.
            _meshes.Discard();
            // Particles are still waiting in the batch at this point, so it is emptied before
            // depth writes and culling come back.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
    }

    private void DrawCharacters(SceneSnapshot snap)
    {
        for (var i = 0; i < snap.Characters.Count; i++)
        {
            var c = snap.Characters[i];
            var t = c.Transform;
            var height = c.Height * MathF.Abs(t.LossyScale.Y);
            // The sphere sits at mid-height with the full height as radius, twice what the height
            // alone needs, which leaves room for width. A height of 1.8 covers from 0.9 below the
            // feet to 2.7 above them.
            if (!_frustum.SphereVisible(t.Position + new Vector3(0f, height * 0.5f, 0f), height)) continue;
            CharacterPainter.Draw(_meshes, c, _time);
            ObjectsDrawn++;
        }
    }

    /// <summary>
    /// Sets the clip planes, frustum, raylib camera and particle axes. It has to run before
    /// BeginMode3D, which builds its projection from the clip planes.
    /// </summary>
    private void SetUpCamera(CameraRig? rig)
    {
        Vector3 pos, forward, up;
        float fov, far;
        if (rig is not null)
        {
            var rot = rig.Rotation;
            pos = rig.Position;
            forward = Vector3.Transform(Vector3.UnitZ, rot);
            up = Vector3.Transform(Vector3.UnitY, rot);
            fov = rig.FieldOfView;
            // Keeps the far plane at least one unit beyond NearClip: near 0.3 with far 0 gives
            // 1.3.
            far = MathF.Max(rig.NearClip + 1f, rig.FarClip);
            Rlgl.SetClipPlanes(MathF.Max(0.01f, rig.NearClip), far);
        }
        else
        {
            // No camera in the scene: look at the origin from above and behind.
            pos = new Vector3(0f, 14f, -12f);
            forward = Vector3.Normalize(-pos);
            // Two cross products give an up vector square to the view: the inner one points right,
            // the outer one up. Here forward is about (0, -0.76, 0.65) and up comes out as (0,
            // 0.65, 0.76).
            up = Vector3.Normalize(Vector3.Cross(forward, Vector3.Cross(Vector3.UnitY, forward)));
            fov = 40f;
            far = 500f;
            Rlgl.SetClipPlanes(0.1, far);
        }
        // Game space is left-handed: up Y and forward Z give right X. Render space is
        // right-handed, so the product for _camRight takes its operands the other way round.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        _frustum.Set(pos, forward, right, up, fov, _aspect, far);
        var rPos = RenderMath.ToRender(pos);
        var rForward = RenderMath.ToRender(forward);
        var rUp = RenderMath.ToRender(up);
        // raylib wants a point to look at rather than a direction, hence position plus forward.
        _camera = new Camera3D(rPos, rPos + rForward, rUp, fov, CameraProjection.Perspective);
        _camRight = Vector3.Normalize(Vector3.Cross(rForward, rUp));
        _camUp = rUp;
    }

    private void DrawOpaqueShapes(SceneSnapshot snap)
    {
        _translucent.Clear();
        var shapes = snap.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            // The small margin keeps colours whose alpha is a rounding error below 1 in the opaque
            // pass.
            if (s.Color.A < 0.999f)
            {
                _translucent.Add(s);
                continue;
            }
            DrawShape(s);
        }
    }

    private void DrawTranslucentShapes()
    {
        for (var i = 0; i < _translucent.Count; i++) DrawShape(_translucent[i]);
    }

    private void DrawShape(ShapeRenderer s)
    {
        // Matrices apply from left to right: size, then offset, then the transform. The offset is
        // therefore not multiplied by Size, but it is scaled and turned with the object.
        var m = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorldMatrix;
        if (!_frustum.SphereVisible(m.Translation, BoundingRadius(m))) return;
        ObjectsDrawn++;
        Texture2D? tex = s.Texture is { Length: > 0 } name ? _sprites.Get(name) : null;
        _meshes.Draw(s.Shape, m, RenderMath.ToVector4(s.Color), tex);
    }

    /// <summary>Radius of a sphere around the unit shape placed by <paramref name="m"/>.</summary>
    private static float BoundingRadius(in Matrix4x4 m)
    {
        // The rows are the shape's axes in world space, so their lengths are its sides. The result
        // is half the box diagonal: sides 2, 3 and 6 give a diagonal of 7 and a radius of 3.5.
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        return 0.5f * MathF.Sqrt(x * x + y * y + z * z);
    }

    private void DrawShadows(SceneSnapshot snap, in DirectionalLightSettings light)
    {
        if (light.ShadowStrength <= 0f) return;
        // The texture is chosen after Begin: starting a new kind of primitive resets it to the default one.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_blob.Id);
        var shapes = snap.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.CastShadow || s.Shape == PrimitiveShape.Plane) continue;
            var t = s.Transform;
            var scale = t.LossyScale;
            var centre = t.TransformPoint(s.Offset);
            // Absolute values keep the extents positive when a mirrored object has a negative
            // scale.
            var half = new Vector2(MathF.Abs(s.Size.X * scale.X), MathF.Abs(s.Size.Z * scale.Z)) * 0.5f;
            var bottom = centre.Y - MathF.Abs(s.Size.Y * scale.Y) * 0.5f;
            if (s.Shape is PrimitiveShape.Sphere) half = new Vector2(half.X, half.X);
            var yaw = YawOf(t.Rotation);
            // The texture fades out towards its rim, so the quad is made larger than the object: a
            // half width of 0.5 becomes 0.745.
            var extent = half * 1.25f + new Vector2(0.12f);
            // Tested at floor height, where the blob lies, not at the object. The extra unit
            // leaves room for the shift Blob adds.
            if (!_frustum.SphereVisible(new Vector3(centre.X, 0f, centre.Z), MathF.Max(extent.X, extent.Y) + 1f)) continue;
            Blob(centre, bottom, extent, yaw, light);
        }
        var chars = snap.Characters;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (!c.CastShadow) continue;
            var t = c.Transform;
            var r = c.Radius * MathF.Abs(t.LossyScale.X) * 1.7f;
            if (!_frustum.SphereVisible(t.Position, r + 1f)) continue;
            // A character's position is at its feet, so its Y serves as the lowest point.
            Blob(t.Position, t.Position.Y, new Vector2(r, r), 0f, light);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A soft dark ellipse on the floor under something whose lowest point is at <paramref name="bottom"/>.</summary>
    private static void Blob(Vector3 centre, float bottom, Vector2 half, float yaw, in DirectionalLightSettings light)
    {
        // The floor is taken to be at height 0; anything reaching below it counts as standing on
        // it.
        var height = MathF.Max(0f, bottom);
        // Fades with height down to a quarter of the strength, reached at 4.5 units. With strength
        // 0.5 and a bottom at 3, alpha is 0.25.
        var alpha = light.ShadowStrength * Math.Clamp(1f - height / 6f, 0.25f, 1f);
        if (alpha <= 0.01f) return;
        // Pushed a little away from the sun, more for things that float higher.
        var d = light.Direction;
        // Dividing by -Y gives the sideways travel of light per unit of fall; a nearly level or
        // rising light is left out, as the quotient would blow up or change sign. Direction (0.6,
        // -0.8, 0) and height 0.7 give 0.75 * 1 * 0.35, about 0.26 along X.
        var shift = d.Y < -0.05f ? new Vector2(d.X, d.Z) / -d.Y * MathF.Min(height + 0.3f, 3f) * 0.35f : Vector2.Zero;
        var c = new Vector3(centre.X + shift.X, SHADOW_LIFT, centre.Z + shift.Y);
        var (sin, cos) = MathF.SinCos(yaw);
        var ax = new Vector3(cos, 0f, -sin) * half.X;
        var az = new Vector3(sin, 0f, cos) * half.Y;
        Rlgl.Color4ub(0, 0, 0, RenderMath.ToByte(alpha));
        Corner(c - ax - az, 0f, 0f);
        Corner(c - ax + az, 0f, 1f);
        Corner(c + ax + az, 1f, 1f);
        Corner(c + ax - az, 1f, 0f);
    }

    private static void Corner(Vector3 gamePoint, float u, float v)
    {
        var p = RenderMath.ToRender(gamePoint);
        // rlgl attaches the current texture coordinate to the next vertex, so it must be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        // The heading of the turned forward axis, ignoring tilt: 0 along +Z, a quarter turn along
        // +X. Blob builds its axes with the same convention.
        return MathF.Atan2(f.X, f.Z);
    }

    private void DrawZone(FloorZoneVisual z)
    {
        var t = z.Transform;
        var m = t.LocalToWorldMatrix;
        if (!_frustum.SphereVisible(m.Translation, z.Size * BoundingRadius(m) * 1.2f)) return;
        // PulseSpeed is in cycles per second and the wave runs from 0 to 1. A speed of 0 or less
        // holds it at 1, which means full alpha and full growth.
        var pulse = z.PulseSpeed > 0f ? 0.5f + 0.5f * MathF.Sin((float)(_time * z.PulseSpeed * MathF.Tau)) : 1f;
        var grow = 1f + z.PulseAmount * pulse;
        var alpha = MathUtil.Lerp(Math.Clamp(z.PulseMinAlpha, 0f, 1f), 1f, pulse);
        var half = z.Size * 0.5f;
        // The cap keeps the inner edge above zero: size 2 with an outline of 5 gets width 0.9 and
        // an inner half of 0.1.
        var width = MathF.Min(z.OutlineWidth, half * 0.9f);
        var fill = Math.Clamp(z.Fill, 0f, 1f);
        var outline = RenderMath.ToRl(z.Color, alpha);
        var floor = RenderMath.ToRl(z.Color, 0.14f);
        var fillColour = RenderMath.ToRl(z.FillColor);

        Rlgl.Begin(DrawMode.Triangles);
        if (z.Shape == ZoneShape.Ring)
        {
            var inner = half - width;
            Disc(m, inner, 0f, 1f, floor, 0f);
            if (fill > 0f) Disc(m, inner * 0.96f, 0f, fill, fillColour, 0.002f);
            // Only the outline grows with the pulse; the floor and the fill keep their size.
            Ring(m, (half - width) * grow, half * grow, outline);
        }
        else
        {
            var inner = half - width;
            Quad(m, -inner, -inner, inner, inner, floor, 0f);
            // Fills from the -Z edge towards +Z: with inner 1 and fill 0.25 it spans -1 to -0.5.
            if (fill > 0f) Quad(m, -inner, -inner, inner, -inner + 2f * inner * fill, fillColour, 0.002f);
            var o = half * grow;
            var i = (half - width) * grow;
            // The first two strips take the full width with the corners, the other two fit between
            // them. Overlapping strips would blend twice and show as stronger patches.
            Quad(m, -o, -o, o, -i, outline, 0.004f);
            Quad(m, -o, i, o, o, outline, 0.004f);
            Quad(m, -o, -i, -i, i, outline, 0.004f);
            Quad(m, i, -i, o, i, outline, 0.004f);
        }
        Rlgl.End();
    }

    /// <summary>A sweep of a disc from twelve o'clock clockwise over <paramref name="share"/> of the turn.</summary>
    private static void Disc(in Matrix4x4 m, float radius, float start, float share, RlColor colour, float lift)
    {
        // Segments follow the share so that steps stay about equally fine: 0.3 of a turn gives 15,
        // and a tiny share still gets 3.
        var segments = Math.Max(3, (int)MathF.Ceiling(RING_SEGMENTS * share));
        var centre = Vector3.Transform(new Vector3(0f, ZONE_LIFT + lift, 0f), m);
        var prev = ZonePoint(m, radius, start, lift);
        for (var i = 1; i <= segments; i++)
        {
            var next = ZonePoint(m, radius, start + share * i / segments, lift);
            Tri(centre, prev, next, colour);
            prev = next;
        }
    }

    private static void Ring(in Matrix4x4 m, float inner, float outer, RlColor colour)
    {
        var pi = ZonePoint(m, inner, 0f, 0.004f);
        var po = ZonePoint(m, outer, 0f, 0.004f);
        for (var i = 1; i <= RING_SEGMENTS; i++)
        {
            var share = (float)i / RING_SEGMENTS;
            var ni = ZonePoint(m, inner, share, 0.004f);
            var no = ZonePoint(m, outer, share, 0.004f);
            // Each step adds two triangles between the previous and the next pair of points; the
            // last pair, at share 1, closes the ring.
            Tri(pi, po, no, colour);
            Tri(pi, no, ni, colour);
            pi = ni;
            po = no;
        }
    }

    private static Vector3 ZonePoint(in Matrix4x4 m, float radius, float share, float lift)
    {
        var (sin, cos) = MathF.SinCos(share * MathF.Tau);
        // Sine goes to X and cosine to Z, so share 0 points along +Z and 0.25 along +X.
        return Vector3.Transform(new Vector3(sin * radius, ZONE_LIFT + lift, cos * radius), m);
    }

    private static void Quad(in Matrix4x4 m, float x0, float z0, float x1, float z1, RlColor colour, float lift)
    {
        var y = ZONE_LIFT + lift;
        var a = Vector3.Transform(new Vector3(x0, y, z0), m);
        var b = Vector3.Transform(new Vector3(x1, y, z0), m);
        var c = Vector3.Transform(new Vector3(x1, y, z1), m);
        var d = Vector3.Transform(new Vector3(x0, y, z1), m);
        Tri(a, b, c, colour);
        Tri(a, c, d, colour);
    }

    private static void Tri(Vector3 a, Vector3 b, Vector3 c, RlColor colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        V(a);
        V(b);
        V(c);
    }

    private static void V(Vector3 gamePoint)
    {
        var p = RenderMath.ToRender(gamePoint);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawBurst(ParticleBurst burst)
    {
        var pool = burst.Particles;
        if (pool.Length == 0) return;
        var now = _time;
        var money = burst.Kind == ParticleKind.Money;
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < pool.Length; i++)
        {
            if (!burst.TryGetPose(i, now, out var pose)) continue;
            var p = RenderMath.ToRender(pose.Position);
            var (sin, cos) = MathF.SinCos(pose.Angle);
            // Bills are twice as wide as they are high; sparks are square.
            var w = money ? pose.Size : pose.Size * 0.5f;
            var h = pose.Size * 0.5f;
            // The pose's angle turns the camera's right and up axes within the view plane, so the
            // quad spins while still facing the viewer.
            var ax = (_camRight * cos + _camUp * sin) * w;
            var ay = (-_camRight * sin + _camUp * cos) * h;
            var col = pose.Color;
            Rlgl.Color4ub(RenderMath.ToByte(col.R), RenderMath.ToByte(col.G), RenderMath.ToByte(col.B), RenderMath.ToByte(col.A));
            RV(p - ax - ay);
            RV(p + ax - ay);
            RV(p + ax + ay);
            RV(p - ax + ay);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Takes a point already in render space, unlike V, which converts; passing one to the wrong
    /// method would convert it twice or not at all.
    /// </summary>
    private static void RV(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose()
    {
        Raylib.UnloadTexture(_blob);
        // The mesh kit was built on the shader, so it goes first. The sprite cache was handed in
        // and is left to its owner.
        _meshes.Dispose();
        _shader.Dispose();
    }
}
