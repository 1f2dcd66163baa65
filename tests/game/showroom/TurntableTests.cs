/*
 * Checks that RotacaoCarro and Rotacao turn an object about one of its own axes at velocidade
 * degrees a second. Spin loads a scene with the turning object and an untouched twin in the same
 * tilted pose, runs some frames and returns both transforms. AssertTurn then compares them: the
 * axis must not have moved, and a vector perpendicular to it must have turned by the signed angle.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Showroom;

public sealed class TurntableTests : IDisposable
{
    // Tilted, so that turning about the world axes instead of the object's own would show.
    private static readonly Quaternion StartRotation = Rotations.Euler(25f, 70f, 15f);

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // At 60 frames a second a frame turns by velocidade / 6 degrees.
    [Theory]
    [InlineData(20f, 1, 3.3333f)]
    [InlineData(20f, 10, 33.333f)]
    [InlineData(5f, 6, 5f)]
    [InlineData(-20f, 10, -33.333f)]
    [InlineData(0f, 10, 0f)]
    public void TheTurntableTurnsAboutItsOwnVerticalAxis(float velocidade, int frames, float degrees)
    {
        Transform table = Spin<RotacaoCarro>(r => r.velocidade = velocidade, frames, out Transform before);

        AssertTurn(axisBefore: before.Up, axisAfter: table.Up, before.Forward, table.Forward, degrees);
    }

    [Theory]
    [InlineData(20f, 1, 3.3333f)]
    [InlineData(20f, 10, 33.333f)]
    [InlineData(-5f, 6, -5f)]
    [InlineData(0f, 10, 0f)]
    public void TheSpinnerTurnsAboutItsOwnZAxis(float velocidade, int frames, float degrees)
    {
        Transform spinner = Spin<Rotacao>(r => r.velocidade = velocidade, frames, out Transform before);

        AssertTurn(axisBefore: before.Forward, axisAfter: spinner.Forward, before.Up, spinner.Up, degrees);
    }

    [Fact]
    public void TheDefaultSpeedIs200DegreesASecond()
    {
        // Leaves velocidade untouched, so the component's own default counts: 200 degrees a second
        // over 15 of 60 frames is 50 degrees.
        Transform table = Spin<RotacaoCarro>(_ => { }, 15, out Transform before);

        AssertTurn(before.Up, table.Up, before.Forward, table.Forward, 50f);
    }

    private Transform Spin<T>(Action<T> configure, int frames, out Transform before) where T : ScriptComponent, new()
    {
        SceneObject spun = null!;
        SceneObject reference = null!;
        _world.Load("Vitrine", world =>
        {
            spun = world.CreateObject("Mesa");
            spun.Transform.Rotation = StartRotation;
            spun.AddComponent(configure);
            // The twin has no script, so after the frames it still shows the starting pose. That
            // gives the test a "before" without copying the spun object's transform.
            reference = world.CreateObject("Referencia");
            reference.Transform.Rotation = StartRotation;
        });
        _world.Frames(frames);
        before = reference.Transform;
        return spun.Transform;
    }

    /// <summary>The axis stays put and the perpendicular vector turns about it by the signed angle.</summary>
    private static void AssertTurn(Vector3 axisBefore, Vector3 axisAfter, Vector3 from, Vector3 to, float degrees)
    {
        Assert.True(Vector3.Distance(axisBefore, axisAfter) < 1e-4f, $"the axis moved from {axisBefore} to {axisAfter}");
        // The cross product along the axis gives the sine and the dot product the cosine, so Atan2
        // keeps the sign. The result lies between -180 and 180 degrees; a test case with a larger
        // turn would wrap around and fail.
        float signed = MathF.Atan2(Vector3.Dot(Vector3.Cross(from, to), axisBefore), Vector3.Dot(from, to)) * Rotations.Rad2Deg;
        Assert.Equal(degrees, signed, 0.01f);
    }
}
