using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Scene;

public sealed class MathUtilTests
{
    /// <summary>
    /// Directions (and up vectors) that take each of the four ways of turning axes into a rotation: the diagonal's
    /// sum, or the largest of its right, up and forward entries.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0.3f, 1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(0.3f, 0.9f, -0.2f, 0f, 1f, 0f)]
    [InlineData(0.2f, -0.1f, -1f, 0f, -1f, 0f)]
    [InlineData(0.3f, -0.4f, -1f, 0.1f, -1f, 0.3f)]
    [InlineData(0.4f, 0.3f, 1f, 0.2f, -1f, 0.1f)]
    [InlineData(1f, 0.2f, 0.1f, 0.3f, -1f, 0.2f)]
    public void LookRotation_faces_the_direction_exactly_as_the_rotation_matrix_of_its_axes_does(float x, float y, float z, float upX, float upY, float upZ)
    {
        var forward = new Vector3(x, y, z);
        var up = new Vector3(upX, upY, upZ);

        var look = MathUtil.LookRotation(forward, up);

        var facing = Vector3.Transform(Vector3.UnitZ, look);
        Assert.True(Vector3.Distance(Vector3.Normalize(forward), facing) < 1e-5f, $"faces {facing}");
        // Units turn by this every frame, so it must stay what the matrix route gives, to the bit.
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var matrix = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        Assert.Equal(Bits(Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(matrix))), Bits(look));
    }

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
