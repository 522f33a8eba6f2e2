using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Hangs the level's sun under the main camera, keeping its world pose, so the light turns with the
/// view. The camera outlives the level, so the sun goes with the level that brought it: otherwise
/// every load would add one more sun under the camera.
/// </summary>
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

    protected override void OnDestroy()
    {
        if (_light is { IsDestroyed: false } light && !light.Transform.IsChildOf(Transform))
        {
            light.GameObject.Destroy();
        }
    }
}
