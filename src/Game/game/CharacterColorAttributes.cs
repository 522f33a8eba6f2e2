using Engine;

namespace Game;

/// <summary>How one fighter is coloured: its voxel head block, skin material and debris particle.</summary>
public sealed class CharacterColorAttributes
{
    private readonly Template? _headVoxelProxyBlockPrefab;
    // TODO: typed as the drawing layer's material once Engine.Rendering is on main.
    private readonly object? _skinMaterial;
    private readonly Template? _particlePrefab;

    public CharacterColorAttributes(Template? headVoxelProxyBlockPrefab, object? skinMaterial, Template? particlePrefab)
    {
        _headVoxelProxyBlockPrefab = headVoxelProxyBlockPrefab;
        _skinMaterial = skinMaterial;
        _particlePrefab = particlePrefab;
    }

    public Template? HeadVoxelProxyBlockPrefab => _headVoxelProxyBlockPrefab;

    public object? SkinMaterial => _skinMaterial;

    public Template? ParticlePrefab => _particlePrefab;
}
