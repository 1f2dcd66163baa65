/*
 * Tests two scripts that set the suspension distance of wheels from a slider. SuspAr adds the
 * slider's offset to the first wheel's starting distance and writes the sum, held between 0 and
 * 10, to its wheels; TesteSuspUI writes the slider's value as it is to the two front wheels.
 * StartAir and StartFront each build a scene and run its first frame, after which a test moves the
 * slider or the limits and runs another. Wheels and slider must be created before the script,
 * which receives them through the fields they fill.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Gadgets;

public sealed class SuspensionTests : IDisposable
{
    private readonly TestWorld _world = new();
    private UiSlider _slider = null!;
    private WheelCollider[] _wheels = Array.Empty<WheelCollider>();
    private SuspAr _air = null!;

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0.3f, 0f, 0.3f)]
    [InlineData(0.3f, 0.25f, 0.55f)]
    [InlineData(0.3f, -0.3f, 0f)]
    [InlineData(0.3f, -0.5f, 0f)]
    [InlineData(0.3f, 12f, 10f)]
    [InlineData(9.5f, 0.5f, 10f)]
    [InlineData(0f, 10f, 10f)]
    public void EveryWheelGetsTheFirstWheelsStartDistancePlusTheOffsetWithin0And10(float firstStart, float offset, float expected)
    {
        // Limits of -20 and 20 let the slider itself hold an offset of 12, so the bound that takes
        // effect is the one on the sum: 0.3 + 12 gives 10, and 0.3 - 0.5 gives 0. The other wheels
        // start at different distances to show that only the first one counts.
        StartAir(new[] { firstStart, 0.5f, 0.7f, 2f }, min: -20f, max: 20f);

        _slider.Value = offset;
        _world.Frame();

        Assert.All(_wheels, w => Assert.Equal(expected, w.SuspensionDistance, 1e-6f));
    }

    [Fact]
    public void TheSumIsTheSinglePrecisionOne()
    {
        StartAir(new[] { 0.2f, 0.4f }, min: -1f, max: 1f);

        _slider.Value = 0.15f;
        _world.Frame();

        Assert.All(_wheels, w => Assert.Equal(0.2f + 0.15f, w.SuspensionDistance));
    }

    [Fact]
    public void TheStartingDistanceIsTakenOnceAndTheSliderStartsAtZero()
    {
        _world.Load("Cidade", world =>
        {
            Wheels(world, 0.4f, 0.4f);
            // Starts at 0.6, within the limits, so the 0 read after the first frame is the
            // script's doing.
            _slider = Slider(world, -1f, 1f, 0.6f);
            _air = Air(world, -1f, 1f);
        });
        _world.Frame();
        Assert.Equal(0f, _slider.Value);

        // This wheel supplied the starting distance. If it were read again the result would be 0.9
        // + 0.1 = 1, whereas the stored 0.4 gives 0.5.
        _wheels[0].SuspensionDistance = 0.9f;
        _slider.Value = 0.1f;
        _world.Frame();

        Assert.All(_wheels, w => Assert.Equal(0.5f, w.SuspensionDistance, 1e-6f));
    }

    [Theory]
    [InlineData(-1f, 0.5f, 0.5f)]
    [InlineData(0.9f, 1f, 0.9f)]
    public void AChangeOfLimitsReachesTheWheelsOneFrameLate(float newMin, float newMax, float clamped)
    {
        StartAir(new[] { 0.3f, 0.3f }, min: -1f, max: 1f);
        _slider.Value = 0.8f;
        _world.Frame();

        _air.min = newMin;
        _air.max = newMax;
        _world.Frame();
        Assert.Equal(clamped, _slider.Value);
        // The slider already shows the new limit, but the wheels still carry the sum made with
        // 0.8. In the first row they stay at 1.1 here and reach 0.3 + 0.5 = 0.8 only in the next
        // frame.
        Assert.All(_wheels, w => Assert.Equal(0.3f + 0.8f, w.SuspensionDistance, 1e-6f));

        _world.Frame();
        Assert.All(_wheels, w => Assert.Equal(0.3f + clamped, w.SuspensionDistance, 1e-6f));
    }

    [Fact]
    public void WithoutWheelsNothingFailsAndTheSliderStillFollowsItsLimits()
    {
        _world.Load("Cidade", world =>
        {
            _slider = Slider(world, -1f, 1f, 0.6f);
            // The script's limits differ from the slider's own and must replace them. The final
            // value is 0.2 and not 0.6, because the slider is still set to zero first and then
            // raised to the minimum.
            _air = Air(world, 0.2f, 0.8f);
        });
        _world.Frames(3);

        Assert.Empty(_world.Errors);
        Assert.Equal((0.2f, 0.8f, 0.2f), (_slider.MinValue, _slider.MaxValue, _slider.Value));
    }

    [Theory]
    [InlineData(0f, 1f, 0.3f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(-1f, 0.2f, 0.2f)]
    public void TheFrontSliderStartsAt03WithinItsLimits(float min, float max, float expected)
    {
        // The slider is created at 0, so the 0.3 comes from the script. Limits of 0.5 to 1 raise
        // it to 0.5, and -1 to 0.2 lower it to 0.2.
        StartFront(min, max);

        Assert.Equal(expected, _slider.Value);
        Assert.Equal(expected, _wheels[0].SuspensionDistance);
        Assert.Equal(expected, _wheels[1].SuspensionDistance);
    }

    [Theory]
    [InlineData(-0.4f)]
    [InlineData(0.75f)]
    [InlineData(-1f)]
    public void TheFrontSliderValueIsWrittenUnchangedToTheFrontWheelsOnly(float value)
    {
        StartFront(-1f, 1f);

        _slider.Value = value;
        _world.Frame();

        // Negative values arrive as they are, since this script has no lower bound of 0 as SuspAr
        // does. The third wheel is not handed to it and keeps its 0.25.
        Assert.Equal(value, _wheels[0].SuspensionDistance);
        Assert.Equal(value, _wheels[1].SuspensionDistance);
        Assert.Equal(0.25f, _wheels[2].SuspensionDistance);
    }

    private void StartAir(float[] starts, float min, float max)
    {
        _world.Load("Cidade", world =>
        {
            Wheels(world, starts);
            _slider = Slider(world, min, max, 0f);
            _air = Air(world, min, max);
        });
        _world.Frame();
    }

    private void StartFront(float min, float max)
    {
        _world.Load("Cidade", world =>
        {
            Wheels(world, 0.25f, 0.25f, 0.25f);
            _slider = Slider(world, min, max, 0f);
            world.CreateObject("Suspensao").AddComponent<TesteSuspUI>(s =>
            {
                s.sliderSusp = _slider;
                s.colliders.FL = _wheels[0];
                s.colliders.FR = _wheels[1];
                s.mesh.FL = _wheels[0].Transform;
                s.mesh.FR = _wheels[1].Transform;
            });
        });
        _world.Frame();
    }

    /// <summary>
    /// ToArray runs the lazy Select at once, so each wheel is created a single time, during the
    /// scene build.
    /// </summary>
    private void Wheels(World world, params float[] starts) =>
        _wheels = starts.Select((d, i) => world.CreateObject("Roda" + i).AddComponent<WheelCollider>(w => w.SuspensionDistance = d)).ToArray();

    private static UiSlider Slider(World world, float min, float max, float value) =>
        world.CreateObject("Altura").AddComponent<UiSlider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.Value = value;
        });

    private SuspAr Air(World world, float min, float max) =>
        world.CreateObject("Suspensao").AddComponent<SuspAr>(s =>
        {
            s.rodas = _wheels;
            s.Alltura = _slider;
            s.min = min;
            s.max = max;
        });
}
