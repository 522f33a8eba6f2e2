using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>Hangs the level's sun under the main camera, keeping its world pose, so the light turns with the view.</summary>
public sealed class LightController : Component
{
    private Light? _light;

    public Light? Light
    {
        get => _light;
        set => _light = value;
    }

    public void Initialize()
    {
        var camera = World.GetOrAddSystem<RenderScene>().MainCamera;
        if (_light is not { IsDestroyed: false } || camera == null)
        {
            return;
        }

        _light.Transform.SetParent(camera.Transform, worldPositionStays: true);
    }
}
