using System.Numerics;
using Raylib_cs;
using StationKeeper.Engine.Rendering;

namespace StationKeeper.Desktop.Rendering;

/// <summary>The unit meshes every solid shape is drawn from, with one lit material tinted per draw.</summary>
internal sealed unsafe class MeshKit : IDisposable
{
    private static readonly Matrix4x4 _cylinderBase = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private Mesh _cube;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _plane;
    private Material _material;
    private readonly Texture2D _white;

    public MeshKit(LitShader shader)
    {
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        FlipTexCoords(ref _cube);
        _sphere = Raylib.GenMeshSphere(0.5f, 12, 18);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        if (shader.IsLit) _material.Shader = shader.Shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Turns the cube's pictures upright as seen from the front and from above.</summary>
    private static void FlipTexCoords(ref Mesh mesh)
    {
        if (mesh.TexCoords == null) return;
        for (var i = 0; i < mesh.VertexCount; i++) mesh.TexCoords[i * 2 + 1] = 1f - mesh.TexCoords[i * 2 + 1];
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, mesh.VertexCount * 2 * sizeof(float), 0);
    }

    /// <summary>Draws calls issued this frame (for the frame statistics).</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    /// <summary>
    /// Draws <paramref name="shape"/> whose unit form (1 across, centred) is placed by the game-space
    /// matrix <paramref name="gameWorld"/> (size, then offset, then the object's transform).
    /// </summary>
    public void Draw(PrimitiveShape shape, in Matrix4x4 gameWorld, Vector4 colour, Texture2D? texture = null)
    {
        switch (shape)
        {
            case PrimitiveShape.Box: Submit(_cube, gameWorld, colour, texture); break;
            case PrimitiveShape.Sphere: Submit(_sphere, gameWorld, colour, texture); break;
            case PrimitiveShape.Plane: Submit(_plane, gameWorld, colour, texture); break;
            case PrimitiveShape.Cylinder: Submit(_cylinder, _cylinderBase * gameWorld, colour, texture); break;
            case PrimitiveShape.Capsule: DrawCapsule(gameWorld, colour); break;
        }
    }

    /// <summary>A capsule one unit across and one unit tall (ends included) under <paramref name="gameWorld"/>.</summary>
    private void DrawCapsule(in Matrix4x4 gameWorld, Vector4 colour)
    {
        // The unit capsule is stretched by the matrix; find the length of its axes to keep the ends round.
        var sx = new Vector3(gameWorld.M11, gameWorld.M12, gameWorld.M13).Length();
        var sy = new Vector3(gameWorld.M21, gameWorld.M22, gameWorld.M23).Length();
        if (sy < 1e-6f || sx < 1e-6f) return;
        var radiusShare = MathF.Min(0.5f, 0.5f * sx / sy);
        var body = 1f - 2f * radiusShare;
        if (body > 1e-4f) Submit(_cylinder, _cylinderBase * Matrix4x4.CreateScale(1f, body, 1f) * gameWorld, colour, null);
        var cap = Matrix4x4.CreateScale(1f, 2f * radiusShare, 1f);
        Submit(_sphere, cap * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * gameWorld, colour, null);
        Submit(_sphere, cap * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * gameWorld, colour, null);
    }

    private void Submit(Mesh mesh, in Matrix4x4 gameWorld, Vector4 colour, Texture2D? texture)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = new Color(RenderMath.ToByte(colour.X), RenderMath.ToByte(colour.Y), RenderMath.ToByte(colour.Z), RenderMath.ToByte(colour.W));
        map->Texture = texture ?? _white;
        Raylib.DrawMesh(mesh, _material, RenderMath.ToRenderMatrix(gameWorld));
        DrawCalls++;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_plane);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Raylib.MemFree(_material.Maps);
    }
}
