using System.Numerics;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// A low-poly unit shape (about one unit across, centred) as an indexed triangle list in the renderer's
/// space, built once and copied into the batch for every shape drawn.
/// </summary>
internal sealed class UnitMesh
{
    private UnitMesh(List<Vector3> positions, List<Vector3> normals, List<ushort> indices)
    {
        Positions = positions.ToArray();
        Normals = normals.ToArray();
        Indices = indices.ToArray();
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Triangles, counter-clockwise seen from outside.</summary>
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    /// <summary>A cube one unit on each side with flat faces.</summary>
    public static UnitMesh Box()
    {
        var b = new Builder();
        Face(b, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        return b.Build();

        static void Face(Builder b, Vector3 n, Vector3 up, Vector3 right)
        {
            var c = n * 0.5f;
            var u = up * 0.5f;
            var r = right * 0.5f;
            var i = b.Vertex(c - r - u, n);
            b.Vertex(c + r - u, n);
            b.Vertex(c + r + u, n);
            b.Vertex(c - r + u, n);
            b.Quad(i, i + 1, i + 2, i + 3);
        }
    }

    /// <summary>A flat square one unit on each side in the XZ plane, facing up.</summary>
    public static UnitMesh Plane()
    {
        var b = new Builder();
        var i = b.Vertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Quad(i, i + 1, i + 2, i + 3);
        return b.Build();
    }

    /// <summary>A cylinder one unit across and one unit tall along Y, with or without its caps.</summary>
    public static UnitMesh Cylinder(int sides, bool caps = true)
    {
        var b = new Builder();
        var first = b.Count;
        for (var s = 0; s <= sides; s++)
        {
            var (sin, cos) = MathF.SinCos(s * MathF.Tau / sides);
            var n = new Vector3(cos, 0f, sin);
            b.Vertex(n * 0.5f + new Vector3(0f, -0.5f, 0f), n);
            b.Vertex(n * 0.5f + new Vector3(0f, 0.5f, 0f), n);
        }
        for (var s = 0; s < sides; s++)
        {
            var a = first + s * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        if (caps)
        {
            Cap(b, sides, 0.5f, Vector3.UnitY);
            Cap(b, sides, -0.5f, -Vector3.UnitY);
        }
        return b.Build();

        static void Cap(Builder b, int sides, float y, Vector3 n)
        {
            var centre = b.Vertex(new Vector3(0f, y, 0f), n);
            for (var s = 0; s <= sides; s++)
            {
                var (sin, cos) = MathF.SinCos(s * MathF.Tau / sides);
                b.Vertex(new Vector3(cos * 0.5f, y, sin * 0.5f), n);
            }
            for (var s = 0; s < sides; s++)
            {
                if (n.Y > 0f) b.Triangle(centre, centre + 2 + s, centre + 1 + s);
                else b.Triangle(centre, centre + 1 + s, centre + 2 + s);
            }
        }
    }

    /// <summary>A sphere one unit across; <paramref name="upperHalfOnly"/> gives the dome above y = 0.</summary>
    public static UnitMesh Sphere(int rings, int segments, bool upperHalfOnly = false)
    {
        var b = new Builder();
        var first = b.Count;
        var from = upperHalfOnly ? rings / 2 : 0;
        for (var r = from; r <= rings; r++)
        {
            // Latitude from the south pole (r = 0) to the north pole (r = rings).
            var lat = -MathF.PI / 2f + MathF.PI * r / rings;
            var (sinLat, cosLat) = MathF.SinCos(lat);
            for (var s = 0; s <= segments; s++)
            {
                var (sin, cos) = MathF.SinCos(s * MathF.Tau / segments);
                var n = new Vector3(cos * cosLat, sinLat, sin * cosLat);
                b.Vertex(n * 0.5f, n);
            }
        }
        var rows = rings - from;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * (segments + 1) + s;
                var above = a + segments + 1;
                b.Quad(a, above, above + 1, a + 1);
            }
        }
        return b.Build();
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 p, Vector3 n)
        {
            _positions.Add(p);
            _normals.Add(n);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>Two triangles of the quad a-b-c-d.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public UnitMesh Build() => new(_positions, _normals, _indices);
    }
}
