namespace DipDye.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;

    public Mesh? mesh { get; set; }

    /// <summary>The material shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    private bool _ownsMaterial;

    /// <summary>This renderer's own copy of its material, made on first access, so changes stay local.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material is null ? new Material() : new Material(_material);
                _ownsMaterial = true;
            }
            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
        }
    }

    public bool castShadows { get; set; } = true;

    /// <summary>Layers a camera draws are chosen by the object's layer; this hides one renderer alone.</summary>
    public bool visible { get; set; } = true;
}
