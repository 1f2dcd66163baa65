namespace CityDrive.Platform;

/// <summary>Draws its object's mesh with its materials.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] _sharedMaterials = Array.Empty<Material>();
    private bool _ownsCopies;

    public Mesh Mesh { get; set; } = Mesh.Cube;

    /// <summary>
    /// A lighter stand-in for <see cref="Mesh"/>, drawn when the object stands farther than
    /// <see cref="FarDistance"/> from the camera, where its detail would be a pixel or less; none by default.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>From how far (metres, camera to the object's origin) <see cref="FarMesh"/> is drawn instead.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the object casts a shadow of the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The mesh to draw with the camera <paramref name="distance"/> metres from the object's origin.</summary>
    public Mesh MeshAt(float distance) => FarMesh != null && distance > FarDistance ? FarMesh : Mesh;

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

    /// <summary>Where the renderer stands in <see cref="World.ShownRenderers"/>; -1 when it is not there.</summary>
    internal int ShownSlot { get; set; } = -1;

    private protected override void OnEnabledChanged() => SyncShown();

    internal override void OnLiveChanged(bool live) => SyncShown();

    internal override void OnComponentDestroyed()
    {
        if (ShownSlot >= 0) World.SetShown(this, false);
    }

    private void SyncShown()
    {
        bool shown = IsActiveAndEnabled;
        // A renderer switched before it is attached to an object has no world to tell yet.
        if (shown != ShownSlot >= 0) World.SetShown(this, shown);
    }
}
