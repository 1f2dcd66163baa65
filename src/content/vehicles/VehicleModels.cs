using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The sixteen vehicles: their showroom facts and the object trees they are drawn with.
/// A vehicle stands on y = 0 facing +Z, centred on the origin; see <see cref="VehicleParts"/>
/// for the parts the scripts rely on.
/// </summary>
public static class VehicleModels
{
    /// <summary>How many vehicles the catalogue holds: the one number every showroom, the store and the ads follow.</summary>
    public static int Count => VehicleCatalog.Plans.Length;

    private static readonly VehicleInfo[] Infos = Enumerable.Range(0, Count).Select(MakeInfo).ToArray();

    public static VehicleInfo Info(int number) => Infos[CheckNumber(number)];

    /// <summary>Builds vehicle <paramref name="number"/> under <paramref name="parent"/> (or at the top level) and returns its root.</summary>
    public static SceneObject Build(World world, int number, SceneObject? parent = null) =>
        new VehicleBuilder(world, number, new BodyShape(VehicleCatalog.Plans[CheckNumber(number)])).Build(parent);

    private static VehicleInfo MakeInfo(int number)
    {
        BodyPlan plan = VehicleCatalog.Plans[number];
        var shape = new BodyShape(plan);
        return new VehicleInfo(
            number, plan.Name, plan.Price, plan.Length, plan.Width, shape.Height, plan.WheelBase, shape.Track,
            plan.WheelRadius, plan.Paint, plan.FourDoors ? 4 : 2, plan.Trunk);
    }

    private static int CheckNumber(int number) =>
        number >= 0 && number < Count ? number : throw new ArgumentOutOfRangeException(nameof(number), number, $"Vehicles are numbered 0 to {Count - 1}.");
}
