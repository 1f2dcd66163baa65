using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Once a skin picture is on the body, the paint colour goes to white so the picture shows in its
/// own colours instead of tinted by the old paint.
/// </summary>
public sealed class SkinPaint : ScriptComponent
{
    protected override void Update()
    {
        MeshRenderer? body = GetComponent<MeshRenderer>();
        if (body?.SharedMaterial is not { MainTexture: not null } material || material.Color == Color.White) return;
        material.Color = Color.White;
    }
}
