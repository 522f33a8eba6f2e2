using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>A controller stepped by the level without input.</summary>
public interface IAIController
{
    void Initialize(Template? headVoxelProxyBlockPrefab, Material? skinMaterial, Template? particlePrefab, float reinforceRate);

    void ManualFixedUpdate();
}
