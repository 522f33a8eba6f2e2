namespace Engine.Rendering;

/// <summary>
/// Draws something with a material. <see cref="SharedMaterial"/> is the material as given (shared
/// with others); reading <see cref="Material"/> makes a private copy on first access so changes stay
/// on this renderer. A property block overrides single values without any copy.
/// </summary>
public abstract class Renderer : Component, IIndexedItem
{
    private Material? _sharedMaterial;
    private bool _ownsMaterial;
    private MaterialPropertyBlock? _block;

    int IIndexedItem.ListIndex { get; set; } = -1;

    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first access.</summary>
    public Material? Material
    {
        get
        {
            if (!_ownsMaterial && _sharedMaterial != null)
            {
                _sharedMaterial = new Material(_sharedMaterial);
                _ownsMaterial = true;
            }

            return _sharedMaterial;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = value != null;
        }
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies the block's values onto this renderer (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            _block?.Clear();
            return;
        }

        _block ??= new MaterialPropertyBlock();
        _block.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's block values (empty if none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_block == null)
        {
            destination.Clear();
            return;
        }

        destination.CopyFrom(_block);
    }

    /// <summary>The value a draw uses: the block's when set, else the material's.</summary>
    public bool TryGetValue(string name, out MaterialValue value)
    {
        if (_block != null && _block.TryGet(name, out value))
        {
            return true;
        }

        if (_sharedMaterial != null && _sharedMaterial.TryGet(name, out value))
        {
            return true;
        }

        value = default;
        return false;
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<RenderScene>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<RenderScene>().Remove(this);
}
