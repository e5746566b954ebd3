using System.Numerics;

namespace StationKeeper.Desktop.Rendering;

/// <summary>The camera's view volume in game space, for skipping what cannot be seen.</summary>
internal struct ViewFrustum
{
    private Vector3 _eye;
    private Vector3 _forward;
    private Vector3 _left;
    private Vector3 _right;
    private Vector3 _top;
    private Vector3 _bottom;
    private float _far;

    /// <summary>Sets the volume from the eye, its unit axes, the vertical field of view and the aspect.</summary>
    public void Set(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees, float aspect, float far)
    {
        _eye = eye;
        _forward = forward;
        _far = far;
        var tanV = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        var tanH = tanV * aspect;
        // Inward normals of the four side planes through the eye.
        _left = Vector3.Normalize(forward * tanH + right);
        _right = Vector3.Normalize(forward * tanH - right);
        _top = Vector3.Normalize(forward * tanV - up);
        _bottom = Vector3.Normalize(forward * tanV + up);
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public readonly bool SphereVisible(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        var depth = Vector3.Dot(d, _forward);
        if (depth < -radius || depth > _far + radius) return false;
        return Vector3.Dot(d, _left) >= -radius && Vector3.Dot(d, _right) >= -radius
            && Vector3.Dot(d, _top) >= -radius && Vector3.Dot(d, _bottom) >= -radius;
    }
}
