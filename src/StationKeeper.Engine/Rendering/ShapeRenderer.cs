using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>
/// A solid primitive drawn at its object's transform: the stylised meshes of walls, furniture, items.
/// <see cref="Size"/> is the extent along the object's local axes before its scale (a cylinder or capsule
/// stands along Y with diameter <c>Size.X</c>; a sphere's diameter is <c>Size.X</c>; a plane lies in XZ).
/// </summary>
public sealed class ShapeRenderer : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Vector3 Size = Vector3.One;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Offset;

    public Color Color = Color.White;

    /// <summary>Name of a sprite drawn on the shape (a plane's top face, a box's faces), or null.</summary>
    public string? Texture;

    /// <summary>Whether the shape drops a soft blob shadow on the floor.</summary>
    public bool CastShadow = true;
}
