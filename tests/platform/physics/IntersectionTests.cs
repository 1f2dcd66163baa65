using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Platform.Tests.Physics;

public class IntersectionTests
{
    private static readonly Vector3 Unit = Vector3.One;

    /// <summary>Two boxes of half-extent 1; B is turned by (yaw, pitch, roll) degrees and moved by (x, y, z).</summary>
    [Theory]
    // Face against face, apart and touching.
    [InlineData(0f, 0f, 0f, 2.01f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0f, 1.99f, 0f, 0f, true)]
    // B turned 45 degrees about Y: its corner reaches √2 along its diagonal.
    [InlineData(45f, 0f, 0f, 2.3f, 0f, 0f, true)]
    [InlineData(45f, 0f, 0f, 2.5f, 0f, 0f, false)]
    // Diagonally placed, the bounds overlap either way; the turned box's face is what parts them.
    [InlineData(45f, 0f, 0f, 1.6f, 0f, 1.6f, true)]
    [InlineData(45f, 0f, 0f, 1.8f, 0f, 1.8f, false)]
    // Turned about all three axes.
    [InlineData(30f, 20f, 10f, 0.5f, 2.2f, 0.5f, true)]
    [InlineData(30f, 20f, 10f, 0.5f, 3.8f, 0.5f, false)]
    public void BoxesOverlapOnlyWhereNoFaceSeparatesThem(float yaw, float pitch, float roll, float x, float y, float z, bool overlap)
    {
        Quaternion b = Rotations.Euler(pitch, yaw, roll);

        Assert.Equal(overlap, Intersections.BoxBox(Vector3.Zero, Quaternion.Identity, Unit, new Vector3(x, y, z), b, Unit));
        Assert.Equal(overlap, Intersections.BoxBox(new Vector3(x, y, z), b, Unit, Vector3.Zero, Quaternion.Identity, Unit));
    }

    /// <summary>
    /// A turned 45 degrees about Z shows an edge along Z on top; B, turned 45 degrees about X and
    /// placed above, shows an edge along X underneath. Only the axis across both edges (world Y)
    /// can part them: the edges are 2√2 − 0.1 or 2√2 + 0.1 apart centre to centre.
    /// </summary>
    [Theory]
    [InlineData(2.7284f, true)]
    [InlineData(2.9284f, false)]
    public void CrossedEdgesAreSeparatedByTheirCommonPerpendicular(float height, bool overlap)
    {
        Quaternion a = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Quaternion b = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);

        Assert.Equal(overlap, Intersections.BoxBox(Vector3.Zero, a, Unit, new Vector3(0f, height, 0f), b, Unit));
    }

    [Theory]
    [InlineData(1.3f, 1.3f, 0f, true)]
    [InlineData(1.4f, 1.4f, 0f, false)]
    [InlineData(1.45f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0f, true)]
    public void SphereOverlapsABoxNearItsRoundedCorner(float x, float y, float z, bool overlap) =>
        Assert.Equal(overlap, Intersections.BoxSphere(Vector3.Zero, Quaternion.Identity, Unit, new Vector3(x, y, z), 0.5f));

    [Theory]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    public void RayEntersABoxThroughTheFaceItMeetsFirst(float dx, float dy, float dz, float nx, float ny, float nz)
    {
        var direction = new Vector3(dx, dy, dz);

        Assert.True(Intersections.RayBox(-direction * 5f, direction, 10f, Vector3.Zero, Quaternion.Identity, Unit, out float distance, out Vector3 normal));
        Assert.Equal(4f, distance, 0.0001f);
        Assert.Equal(new Vector3(nx, ny, nz), normal);
    }

    [Fact]
    public void RayMissesWhatLiesBehindItOrBeside()
    {
        Assert.False(Intersections.RayBox(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 10f, Vector3.Zero, Quaternion.Identity, Unit, out _, out _));
        Assert.False(Intersections.RayBox(new Vector3(0f, 1.01f, -5f), Vector3.UnitZ, 10f, Vector3.Zero, Quaternion.Identity, Unit, out _, out _));
        Assert.False(Intersections.RaySphere(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 10f, Vector3.Zero, 1f, out _, out _));
        Assert.False(Intersections.RaySphere(new Vector3(0f, 1.01f, -5f), Vector3.UnitZ, 10f, Vector3.Zero, 1f, out _, out _));
    }
}
