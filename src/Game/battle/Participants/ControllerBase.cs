using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The root of the controller tree: something that can be given a fighter's colours and reinforcement.</summary>
public abstract class ControllerBase : Component
{
    public virtual void Initialize(Template? headVoxelProxyBlockPrefab, Material? skinMaterial, Template? particlePrefab, float reinforceRate)
    {
    }
}
