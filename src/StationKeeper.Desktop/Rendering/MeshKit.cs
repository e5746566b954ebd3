using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Rendering;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// The unit shapes every solid is drawn from, with one lit material. Plain shapes go into a
/// <see cref="MeshBatch"/> and are drawn together at <see cref="Flush"/>; textured ones are drawn at once.
/// </summary>
internal sealed unsafe class MeshKit : IDisposable
{
    private static readonly Matrix4x4 _flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Matrix4x4 _cylinderBase = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private Mesh _cube;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _plane;
    private readonly UnitMesh _unitCube;
    private readonly UnitMesh _unitSphere;
    private readonly UnitMesh _unitCylinder;
    private readonly UnitMesh _unitPlane;
    private readonly UnitMesh _unitDome;
    private readonly UnitMesh _unitTube;
    private Material _material;
    private readonly Texture2D _white;
    private readonly MeshBatch _batch;
    private int _directCalls;

    public MeshKit(LitShader shader)
    {
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        FlipTexCoords(ref _cube);
        _sphere = Raylib.GenMeshSphere(0.5f, 10, 14);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 16);
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _unitCube = UnitMesh.Box();
        _unitSphere = UnitMesh.Sphere(10, 16);
        _unitDome = UnitMesh.Sphere(10, 16, upperHalfOnly: true);
        _unitCylinder = UnitMesh.Cylinder(12);
        _unitTube = UnitMesh.Cylinder(12, caps: false);
        _unitPlane = UnitMesh.Plane();
        _material = Raylib.LoadMaterialDefault();
        if (shader.IsLit) _material.Shader = shader.Shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _batch = new MeshBatch(_material);
    }

    /// <summary>Draw calls issued this frame (for the frame statistics).</summary>
    public int DrawCalls => _directCalls + _batch.DrawCalls;

    /// <summary>Vertices of the batched shapes drawn this frame.</summary>
    public int VerticesDrawn => _batch.VerticesDrawn;

    public void BeginFrame()
    {
        _directCalls = 0;
        _batch.BeginFrame();
    }

    /// <summary>Turns the cube's pictures upright as seen from the front and from above.</summary>
    private static void FlipTexCoords(ref Mesh mesh)
    {
        if (mesh.TexCoords == null) return;
        for (var i = 0; i < mesh.VertexCount; i++) mesh.TexCoords[i * 2 + 1] = 1f - mesh.TexCoords[i * 2 + 1];
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, mesh.VertexCount * 2 * sizeof(float), 0);
    }

    /// <summary>
    /// Draws <paramref name="shape"/> whose unit form (1 across, centred) is placed by the game-space
    /// matrix <paramref name="gameWorld"/> (size, then offset, then the object's transform).
    /// </summary>
    public void Draw(PrimitiveShape shape, in Matrix4x4 gameWorld, Vector4 colour, Texture2D? texture = null)
    {
        if (texture is { } tex && shape != PrimitiveShape.Capsule)
        {
            DrawTextured(shape, gameWorld, colour, tex);
            return;
        }
        switch (shape)
        {
            case PrimitiveShape.Box: Add(_unitCube, gameWorld, colour); break;
            case PrimitiveShape.Sphere: Add(_unitSphere, gameWorld, colour); break;
            case PrimitiveShape.Plane: Add(_unitPlane, gameWorld, colour); break;
            case PrimitiveShape.Cylinder: Add(_unitCylinder, gameWorld, colour); break;
            case PrimitiveShape.Capsule: DrawCapsule(gameWorld, colour); break;
        }
    }

    /// <summary>Draws everything batched so far.</summary>
    public void Flush()
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = Color.White;
        map->Texture = _white;
        _batch.Flush();
    }

    /// <summary>Forgets what was batched and not drawn (a frame that failed half-way).</summary>
    public void Discard() => _batch.Discard();

    /// <summary>A capsule one unit across and one unit tall (ends included) under <paramref name="gameWorld"/>.</summary>
    private void DrawCapsule(in Matrix4x4 gameWorld, Vector4 colour)
    {
        // The unit capsule is stretched by the matrix; find the length of its axes to keep the ends round.
        var sx = new Vector3(gameWorld.M11, gameWorld.M12, gameWorld.M13).Length();
        var sy = new Vector3(gameWorld.M21, gameWorld.M22, gameWorld.M23).Length();
        if (sy < 1e-6f || sx < 1e-6f) return;
        var radiusShare = MathF.Min(0.5f, 0.5f * sx / sy);
        var body = 1f - 2f * radiusShare;
        if (body > 1e-4f) Add(_unitCylinder, Matrix4x4.CreateScale(1f, body, 1f) * gameWorld, colour, capped: false);
        // Two domes close the ends; the lower one is the upper turned over (a turn keeps the faces outward).
        var cap = Matrix4x4.CreateScale(1f, 2f * radiusShare, 1f);
        Add(_unitDome, cap * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * gameWorld, colour);
        Add(_unitDome, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * gameWorld, colour);
    }

    private void Add(UnitMesh unit, in Matrix4x4 gameWorld, Vector4 colour, bool capped = true)
    {
        if (!capped && ReferenceEquals(unit, _unitCylinder)) unit = _unitTube;
        var model = _flipZ * gameWorld * _flipZ;
        if (!Matrix4x4.Invert(model, out var inverse)) return;
        var normal = Matrix4x4.Transpose(inverse);
        var c = new Color(RenderMath.ToByte(colour.X), RenderMath.ToByte(colour.Y), RenderMath.ToByte(colour.Z), RenderMath.ToByte(colour.W));
        _batch.Add(unit, model, normal, c);
    }

    private void DrawTextured(PrimitiveShape shape, in Matrix4x4 gameWorld, Vector4 colour, Texture2D texture)
    {
        var mesh = shape switch
        {
            PrimitiveShape.Sphere => _sphere,
            PrimitiveShape.Plane => _plane,
            PrimitiveShape.Cylinder => _cylinder,
            _ => _cube,
        };
        var place = shape == PrimitiveShape.Cylinder ? _cylinderBase * gameWorld : gameWorld;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = new Color(RenderMath.ToByte(colour.X), RenderMath.ToByte(colour.Y), RenderMath.ToByte(colour.Z), RenderMath.ToByte(colour.W));
        map->Texture = texture;
        Raylib.DrawMesh(mesh, _material, RenderMath.ToRenderMatrix(place));
        _directCalls++;
    }

    public void Dispose()
    {
        _batch.Dispose();
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_plane);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Raylib.MemFree(_material.Maps);
    }
}
