/*
 * Checks how a window of any size is mapped onto the reference canvas of 1280 by 720. The canvas
 * keeps its proportions, so the smaller of the two side ratios sets the scale, and half of the
 * space left over becomes the offset.
 */
using System.Numerics;
using CityDrive.Desktop.Ui;
using CityDrive.Platform;

namespace CityDrive.Desktop.Tests;

public class CanvasMappingTests
{
    /// <summary>
    /// A 2560 by 1600 window allows 2 across and 2.22 down, so the scale is 2, and (1600 - 1440) /
    /// 2 leaves 80 above the canvas.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]
    [InlineData(1280, 1024, 1f, 0f, 152f)]
    [InlineData(2560, 1600, 2f, 0f, 80f)]
    public void Fits_the_reference_canvas_whole_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var map = CanvasMapping.ForWindow(width, height);

        Assert.Equal(scale, map.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), map.Offset);
        Assert.Equal(new Vector2(width - offsetX, height - offsetY), map.ToScreen(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 720)]
    [InlineData(800, 900)]
    public void Maps_the_mouse_back_to_the_same_canvas_point(int width, int height)
    {
        var map = CanvasMapping.ForWindow(width, height);
        var buttonCentre = new Vector2(1194f, 108f);

        Vector2 back = map.ToCanvas(map.ToScreen(buttonCentre));

        Assert.Equal(buttonCentre.X, back.X, 3);
        Assert.Equal(buttonCentre.Y, back.Y, 3);
    }

    [Fact]
    public void A_minimised_window_still_maps_without_dividing_by_zero()
    {
        // A size of zero could give a zero scale, which ToCanvas would then divide by.
        var map = CanvasMapping.ForWindow(0, 0);

        Assert.True(float.IsFinite(map.ToCanvas(Vector2.Zero).X));
    }
}
