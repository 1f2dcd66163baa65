namespace CityDrive.Platform;

/// <summary>Draws its object's mesh with its materials.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _sharedMaterials = Array.Empty<Material>();
    private bool _ownsCopies;

    public Mesh Mesh { get; set; } = Mesh.Cube;

    /// <summary>Whether the object casts a shadow of the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The materials as shared with other renderers; changing one changes them all.</summary>
    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value;
            _ownsCopies = false;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownsCopies)
            {
                _sharedMaterials = _sharedMaterials.Select(m => m.Clone()).ToArray();
                _ownsCopies = true;
            }
            return _sharedMaterials;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The first of this renderer's own copies.</summary>
    public Material Material
    {
        get => Materials[0];
        set => Materials = new[] { value };
    }

    public Material? SharedMaterial => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
}
