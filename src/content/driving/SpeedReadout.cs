using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The speed of whichever of the drivable vehicles is out, in whole km/h, on a label of the driving interface.</summary>
public sealed class SpeedReadout : ScriptComponent
{
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.78f);

    public UiText? Label;
    public VehicleController[] Vehicles = Array.Empty<VehicleController>();

    private int _shown = -1;

    /// <summary>The readout's panel at the bottom right of <paramref name="drivingUi"/>.</summary>
    public static SpeedReadout Build(World world, SceneObject drivingUi, VehicleController[] vehicles)
    {
        UiImage panel = UiFactory.Panel(world, drivingUi, "Velocimetro", UiFactory.BottomRight, new Vector2(-24, -24), new Vector2(230, 84), PanelColor, 14f);
        UiText label = UiFactory.Text(world, panel.SceneObject, "Velocidade", "0 km/h", UiFactory.Center, Vector2.Zero, new Vector2(210, 70),
            fontSize: UiStyle.SymbolText, alignment: TextAlignment.Center);
        return panel.SceneObject.AddComponent<SpeedReadout>(r =>
        {
            r.Label = label;
            r.Vehicles = vehicles;
        });
    }

    protected override void Update()
    {
        foreach (VehicleController vehicle in Vehicles)
        {
            if (!vehicle.IsActiveAndEnabled) continue;
            Show((int)MathF.Round(MathF.Abs(vehicle.SpeedKmh)));
            return;
        }
    }

    private void Show(int kmh)
    {
        if (kmh == _shown) return;
        _shown = kmh;
        Label!.Text = $"{kmh} km/h";
    }
}
