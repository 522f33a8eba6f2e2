/*
 * Carries three references, fixed at construction, that together describe a fighter's look; each
 * may be null, so callers have to check before use, and the objects behind them are shared with
 * whoever passed them in.
 */
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>How one fighter is coloured: its voxel head block, skin material and debris particle.</summary>
public sealed class CharacterColorAttributes
{
    private readonly Template? _headVoxelProxyBlockPrefab;
    private readonly Material? _skinMaterial;
    private readonly Template? _particlePrefab;

    public CharacterColorAttributes(Template? headVoxelProxyBlockPrefab, Material? skinMaterial, Template? particlePrefab)
    {
        _headVoxelProxyBlockPrefab = headVoxelProxyBlockPrefab;
        _skinMaterial = skinMaterial;
        _particlePrefab = particlePrefab;
    }

    public Template? HeadVoxelProxyBlockPrefab => _headVoxelProxyBlockPrefab;

    public Material? SkinMaterial => _skinMaterial;

    public Template? ParticlePrefab => _particlePrefab;
}
