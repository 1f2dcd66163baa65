using System.Numerics;
using CityDrive.Desktop.Rendering;

namespace CityDrive.Desktop.Tests;

/// <summary>
/// Which moving casters the sun's picture takes: the camera stands 1.5 m up at the origin looking
/// down +Z (60° high, 16:9); a car-sized sphere 0.5 m up, the sun high on one side.
/// </summary>
public class ShadowReachTests
{
    private static readonly Vector3 SunFromLeft = Vector3.Normalize(new Vector3(0.6f, -0.8f, 0f));
    private static readonly Vector3 SunFromRight = Vector3.Normalize(new Vector3(-0.6f, -0.8f, 0f));

    public static IEnumerable<object[]> Casters => new[]
    {
        new object[] { "ahead, in view", new Vector3(0f, 0.5f, 20f), SunFromLeft, true },
        new object[] { "behind the camera", new Vector3(0f, 0.5f, -30f), SunFromLeft, false },
        // Out of view itself, but its shadow falls across the road in front of the camera.
        new object[] { "beside, shadow thrown into view", new Vector3(-16f, 0.5f, 10f), SunFromLeft, true },
        new object[] { "beside, shadow thrown away", new Vector3(-30f, 0.5f, 10f), SunFromRight, false },
        // A low sun's shadows are too long to bound: even one behind the camera is kept.
        new object[] { "behind, low sun", new Vector3(0f, 0.5f, -30f), Vector3.Normalize(new Vector3(0f, -0.05f, 1f)), true },
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void AMovingCasterIsDrawnWhenItsShadowCanReachTheView(string what, Vector3 center, Vector3 sun, bool drawn)
    {
        var eye = new Vector3(0f, 1.5f, 0f);
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, eye + Vector3.UnitZ, Vector3.UnitY);
        Frustum frustum = Frustum.FromViewProjection(view * GlMatrices.Perspective(60f, 16f / 9f, 0.1f, 700f));

        Assert.True(SceneRenderer.ShadowMayBeSeen(center, 1f, frustum, sun) == drawn, what);
    }
}
