using System.Numerics;
using Raylib_cs;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Collects many small lit shapes into one indexed vertex buffer, already placed in the world and coloured
/// per vertex, and draws them in one call: the software renderer pays dearly for each draw call.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    public const int MAX_VERTICES = 65535;
    public const int MAX_INDICES = MAX_VERTICES * 3;

    private Mesh _mesh;
    private readonly Material _material;
    private int _vertices;
    private int _indices;

    public MeshBatch(Material material)
    {
        _material = material;
        _mesh = new Mesh
        {
            VertexCount = MAX_VERTICES,
            TriangleCount = MAX_INDICES / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(MAX_VERTICES * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(MAX_VERTICES * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(MAX_VERTICES * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(MAX_VERTICES * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(MAX_INDICES * sizeof(ushort))),
        };
        new Span<float>(_mesh.TexCoords, MAX_VERTICES * 2).Clear();
        new Span<float>(_mesh.Vertices, MAX_VERTICES * 3).Clear();
        new Span<float>(_mesh.Normals, MAX_VERTICES * 3).Clear();
        new Span<byte>(_mesh.Colors, MAX_VERTICES * 4).Clear();
        new Span<ushort>(_mesh.Indices, MAX_INDICES).Clear();
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Draw calls the batch issued this frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices drawn this frame.</summary>
    public int VerticesDrawn { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        VerticesDrawn = 0;
    }

    /// <summary>
    /// Adds a unit mesh placed by the renderer-space <paramref name="model"/> matrix (row vectors) with its
    /// normals turned by <paramref name="normalMatrix"/>.
    /// </summary>
    public void Add(UnitMesh unit, in Matrix4x4 model, in Matrix4x4 normalMatrix, Color colour)
    {
        var n = unit.VertexCount;
        var indices = unit.Indices;
        if (n > MAX_VERTICES || indices.Length > MAX_INDICES) return;
        if (_vertices + n > MAX_VERTICES || _indices + indices.Length > MAX_INDICES) Flush();
        var pos = unit.Positions;
        var nor = unit.Normals;
        var vp = _mesh.Vertices + _vertices * 3;
        var np = _mesh.Normals + _vertices * 3;
        var cp = _mesh.Colors + _vertices * 4;
        for (var i = 0; i < n; i++)
        {
            var p = Vector3.Transform(pos[i], model);
            var q = Vector3.TransformNormal(nor[i], normalMatrix);
            var len = q.Length();
            if (len > 1e-8f) q /= len;
            vp[0] = p.X; vp[1] = p.Y; vp[2] = p.Z;
            np[0] = q.X; np[1] = q.Y; np[2] = q.Z;
            cp[0] = colour.R; cp[1] = colour.G; cp[2] = colour.B; cp[3] = colour.A;
            vp += 3;
            np += 3;
            cp += 4;
        }
        var ip = _mesh.Indices + _indices;
        var b = (ushort)_vertices;
        for (var i = 0; i < indices.Length; i++) ip[i] = (ushort)(indices[i] + b);
        _vertices += n;
        _indices += indices.Length;
    }

    /// <summary>Draws what was added and starts over.</summary>
    public void Flush()
    {
        if (_indices == 0) return;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indices * sizeof(ushort), 0);
        var draw = _mesh;
        draw.VertexCount = _vertices;
        draw.TriangleCount = _indices / 3;
        Raylib.DrawMesh(draw, _material, Matrix4x4.Identity);
        DrawCalls++;
        VerticesDrawn += _vertices;
        _vertices = 0;
        _indices = 0;
    }

    /// <summary>Forgets what was added since the last flush.</summary>
    public void Discard()
    {
        _vertices = 0;
        _indices = 0;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
