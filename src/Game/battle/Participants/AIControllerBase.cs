using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>A do-nothing base for controllers stepped without input.</summary>
public class AIControllerBase : Component, IAIController
{
    public virtual void Initialize(Template? headVoxelProxyBlockPrefab, Material? skinMaterial, Template? particlePrefab, float reinforceRate)
    {
    }

    public virtual void ManualFixedUpdate()
    {
    }
}
