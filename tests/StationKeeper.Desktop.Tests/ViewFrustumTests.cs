using System.Numerics;
using StationKeeper.Desktop.Rendering;

namespace StationKeeper.Desktop.Tests;

public sealed class ViewFrustumTests
{
    private static ViewFrustum LookingAlongZ()
    {
        var f = new ViewFrustum();
        // 40 degrees high, 16:9: the half-width at depth 10 is about 6.47, the half-height 3.64.
        f.Set(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 40f, 16f / 9f, 100f);
        return f;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]
    [InlineData(6f, 0f, 10f, 0.1f, true)]
    [InlineData(7.5f, 0f, 10f, 0.1f, false)]   // beyond the right edge
    [InlineData(7.5f, 0f, 10f, 1.5f, true)]    // straddles it
    [InlineData(0f, 4.5f, 10f, 0.2f, false)]   // above the top edge
    [InlineData(0f, -3.5f, 10f, 0.2f, true)]
    [InlineData(0f, 0f, -2f, 1f, false)]       // behind the eye
    [InlineData(0f, 0f, -0.5f, 1f, true)]      // around the eye
    [InlineData(0f, 0f, 150f, 1f, false)]      // past the far plane
    public void OnlyWhatCannotBeSeenIsLeftOut(float x, float y, float z, float radius, bool visible) =>
        Assert.Equal(visible, LookingAlongZ().SphereVisible(new Vector3(x, y, z), radius));

    [Fact]
    public void TurnedCameraSeesAlongItsOwnAxes()
    {
        var f = new ViewFrustum();
        // Looking down -X from x = 10, right is +Z (left-handed: right = up x forward).
        f.Set(new Vector3(10f, 0f, 0f), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 40f, 1f, 100f);

        Assert.True(f.SphereVisible(Vector3.Zero, 0.1f));
        Assert.False(f.SphereVisible(new Vector3(20f, 0f, 0f), 1f));
        Assert.False(f.SphereVisible(new Vector3(0f, 0f, 8f), 0.5f));
    }
}
