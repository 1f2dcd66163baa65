using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Dresses the whole painted shell in the skin that <see cref="CityDrive.Game.URL_texture"/> puts
/// on the body. The skin lands on one renderer, the body's side panels, while the roof, the
/// cabin, the doors, the bonnet and the boot are renderers of their own; each new picture goes
/// on to every one of them, in white, so it shows in its own colours and not tinted by the
/// old paint.
/// </summary>
public sealed class SkinPaint : ScriptComponent
{
    private Texture2D? _worn;

    protected override void Update()
    {
        Texture2D? skin = GetComponent<MeshRenderer>()?.SharedMaterial?.MainTexture;
        if (skin == null || skin == _worn) return;
        _worn = skin;
        foreach (MeshRenderer panel in Shell())
        {
            foreach (Material material in panel.SharedMaterials)
            {
                material.MainTexture = skin;
                material.Color = Color.White;
            }
        }
    }

    /// <summary>The painted renderers of the vehicle this body panel belongs to (see <see cref="VehicleParts.PaintMaterial"/>).</summary>
    private IEnumerable<MeshRenderer> Shell()
    {
        SceneObject body = BodyPart() ?? SceneObject;
        foreach (MeshRenderer renderer in body.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.SharedMaterial?.Name is VehicleParts.PaintMaterial or VehicleParts.RoofMaterial) yield return renderer;
        }
    }

    private SceneObject? BodyPart()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.Name == VehicleParts.Body) return t.SceneObject;
        }
        return null;
    }
}
