using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>What a fight's scene needs around its level: the main camera the fight camera drives, and fog distances for the themes' fog colours.</summary>
public static class BattleStage
{
    public static Camera BuildMainCamera(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = world.GetOrAddSystem<RenderScene>().MainCamera;
        if (existing != null)
        {
            return existing;
        }

        var cameraObject = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 400f;
        cameraObject.Transform.Position = new Vector3(0f, 14f, -30f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    public static void UseFog(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = world.GetOrAddSystem<RenderScene>().Settings;
        settings.UseFog(settings.FogColor, 45f, 150f);
        settings.ShadowDistance = 60f;
    }
}
